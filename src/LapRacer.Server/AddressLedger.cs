using System.Net;

namespace LapRacer.Server;

/// <summary>
/// What each remote address holds on the node: handshakes not yet confirmed, connected players and rooms its
/// players made that still exist. An address gets only its share, so a flood from one address crowds out no one
/// else; loopback counts like any other address. An address that holds nothing is forgotten, so a burst leaves
/// nothing behind.
/// </summary>
internal sealed class AddressLedger(RoomServerOptions options)
{
    sealed class Holdings
    {
        public int Handshakes, Players, Rooms;
        public bool IsEmpty => Handshakes == 0 && Players == 0 && Rooms == 0;
    }

    readonly Lock gate = new();
    readonly Dictionary<IPAddress, Holdings> byAddress = new();
    int refused;
    IPAddress? lastRefused;

    public const string TooManyHandshakes = "Too many players are connecting from your address at once; try again in a moment.";
    public const string TooManyPlayers = "Too many players from your address are connected to this server.";

    /// <summary>A new connection from <paramref name="address"/>: null when it is let in (and counted), else why not.</summary>
    public string? TryAdmit(IPAddress address)
    {
        lock (gate)
        {
            var h = For(address);
            string? refusal = h.Handshakes >= options.MaxHandshakesPerAddress ? TooManyHandshakes
                : h.Players >= options.MaxPlayersPerAddress ? TooManyPlayers
                : null;
            if (refusal is not null)
            {
                refused++;
                lastRefused = address;
                Forget(address, h);
                return refusal;
            }
            h.Handshakes++;
            h.Players++;
            return null;
        }
    }

    /// <summary>A player let in has been heard from since: its handshake no longer counts as pending.</summary>
    public void Confirmed(IPAddress address)
    {
        lock (gate)
            if (byAddress.TryGetValue(address, out var h) && h.Handshakes > 0) h.Handshakes--;
    }

    public void Left(IPAddress address, bool confirmed)
    {
        lock (gate)
        {
            if (!byAddress.TryGetValue(address, out var h)) return;
            h.Players = Math.Max(0, h.Players - 1);
            if (!confirmed) h.Handshakes = Math.Max(0, h.Handshakes - 1);
            Forget(address, h);
        }
    }

    /// <summary>A player from <paramref name="address"/> makes a room: false when its address has made its share.</summary>
    public bool TryAddRoom(IPAddress address)
    {
        lock (gate)
        {
            var h = For(address);
            if (h.Rooms >= options.MaxRoomsPerAddress)
            {
                Forget(address, h);
                return false;
            }
            h.Rooms++;
            return true;
        }
    }

    public void RoomGone(IPAddress address)
    {
        lock (gate)
        {
            if (!byAddress.TryGetValue(address, out var h)) return;
            h.Rooms = Math.Max(0, h.Rooms - 1);
            Forget(address, h);
        }
    }

    /// <summary>Connections refused since the last call, and the address of the last of them; for a periodic line of log.</summary>
    public (int count, IPAddress? last) TakeRefused()
    {
        lock (gate)
        {
            var taken = (refused, lastRefused);
            refused = 0;
            lastRefused = null;
            return taken;
        }
    }

    /// <summary>Addresses the ledger holds anything for.</summary>
    public int Addresses { get { lock (gate) return byAddress.Count; } }

    Holdings For(IPAddress address)
    {
        if (!byAddress.TryGetValue(address, out var h)) byAddress[address] = h = new Holdings();
        return h;
    }

    void Forget(IPAddress address, Holdings h)
    {
        if (h.IsEmpty) byAddress.Remove(address);
    }
}
