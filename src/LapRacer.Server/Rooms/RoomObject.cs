namespace LapRacer.Server.Rooms;

/// <summary>A networked object, the notice that creates it on a client that joins later, and the last state its owner sent.</summary>
internal sealed class RoomObject(int viewId, int owner, byte[] createNotice)
{
    public int ViewId { get; } = viewId;
    public int Owner { get; } = owner;
    public byte[] CreateNotice { get; } = createNotice;

    /// <summary>The newest state datagram relayed for it, as its owner sent it; a player who joins or comes back
    /// sees the object where the others last saw it.</summary>
    public byte[]? LastState { get; private set; }

    public int LastStateLength { get; private set; }

    public ReadOnlySpan<byte> LastStateBytes => LastState.AsSpan(0, LastStateLength);

    public void KeepState(ReadOnlySpan<byte> datagram)
    {
        if (LastState is null || LastState.Length < datagram.Length) LastState = new byte[datagram.Length];
        datagram.CopyTo(LastState);
        LastStateLength = datagram.Length;
    }
}
