using System.Globalization;
using LapRacer.Engine;
using LapRacer.Net;

namespace LapRacer.Game.Online;

/// <summary>
/// The running online race as this player's data keeps it, so a game that was closed or crashed can offer to
/// rejoin it when started again: the server's ticket for the slot, when the race started and when this game was
/// last connected to it (on the machine's clock). The slot is kept for the ticket's time-to-live from the moment
/// the server lost the player, which is no earlier than that.
/// </summary>
public sealed record RejoinRecord(RejoinTicket Ticket, long StartedUnixMs, long AliveUnixMs)
{
    const string Prefix = "Rejoin";

    /// <summary>Until when the server may still hold the slot.</summary>
    public long ExpiresUnixMs => AliveUnixMs + Ticket.PlayerTtlMs;

    public bool Expired(long nowUnixMs) => nowUnixMs >= ExpiresUnixMs;

    public static long NowUnixMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public void Save() => PreferenceStore.Batch(() =>
    {
        PreferenceStore.SetString(Prefix + "Room", Ticket.RoomName);
        PreferenceStore.SetString(Prefix + "Host", Ticket.Host);
        PreferenceStore.SetInt(Prefix + "Port", Ticket.Port);
        PreferenceStore.SetString(Prefix + "Region", Ticket.Region);
        PreferenceStore.SetInt(Prefix + "Actor", Ticket.Actor);
        PreferenceStore.SetString(Prefix + "Token", Convert.ToBase64String(Ticket.Token));
        PreferenceStore.SetInt(Prefix + "Ttl", Ticket.PlayerTtlMs);
        PreferenceStore.SetString(Prefix + "Started", StartedUnixMs.ToString(CultureInfo.InvariantCulture));
        PreferenceStore.SetString(Prefix + "Alive", AliveUnixMs.ToString(CultureInfo.InvariantCulture));
    });

    /// <summary>The kept race, or null when there is none or what is kept does not read.</summary>
    public static RejoinRecord? Load()
    {
        var room = PreferenceStore.GetString(Prefix + "Room", "");
        if (room == "") return null;
        byte[] token;
        try { token = Convert.FromBase64String(PreferenceStore.GetString(Prefix + "Token", "")); }
        catch (FormatException) { return null; }
        if (!long.TryParse(PreferenceStore.GetString(Prefix + "Started", ""), CultureInfo.InvariantCulture, out long started)
            || !long.TryParse(PreferenceStore.GetString(Prefix + "Alive", ""), CultureInfo.InvariantCulture, out long alive))
            return null;
        var ticket = new RejoinTicket(PreferenceStore.GetString(Prefix + "Host", NetSettings.DefaultHost), PreferenceStore.GetInt(Prefix + "Port"),
            PreferenceStore.GetString(Prefix + "Region", ""), room, PreferenceStore.GetInt(Prefix + "Actor"), token, PreferenceStore.GetInt(Prefix + "Ttl"));
        return new RejoinRecord(ticket, started, alive);
    }

    public static void Clear()
    {
        if (PreferenceStore.GetString(Prefix + "Room", "") != "") PreferenceStore.SetString(Prefix + "Room", "");
    }
}
