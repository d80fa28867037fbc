namespace LapRacer.Net;

/// <summary>Who runs an RPC; the buffered targets are also kept for players who join later.</summary>
public enum RpcTarget : byte { All, Others, AllBuffered, OthersBuffered }
