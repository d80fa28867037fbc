using MemoryPack;

namespace LapRacer.Net.Protocol;

// Requests a client sends. Version tolerant: a newer peer may add members at the end.

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class HelloMessage
{
    public const uint Magic = 0x4C505243; // "LPRC"
    [MemoryPackOrder(0)] public uint Tag { get; set; } = Magic;
    [MemoryPackOrder(1)] public int ProtocolVersion { get; set; }
    [MemoryPackOrder(2)] public string AppId { get; set; } = "";
    [MemoryPackOrder(3)] public string Region { get; set; } = "";
    [MemoryPackOrder(4)] public string NickName { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class CreateRoomMessage
{
    [MemoryPackOrder(0)] public string Name { get; set; } = "";
    [MemoryPackOrder(1)] public byte MaxPlayers { get; set; }
    [MemoryPackOrder(2)] public bool IsOpen { get; set; }
    [MemoryPackOrder(3)] public bool IsVisible { get; set; }
    [MemoryPackOrder(4)] public int PlayerTtlMs { get; set; }
    [MemoryPackOrder(5)] public int EmptyRoomTtlMs { get; set; }
    /// <summary>Set after a redirect: create on this endpoint, do not place the room elsewhere.</summary>
    [MemoryPackOrder(6)] public bool Placed { get; set; }
    [MemoryPackOrder(7)] public byte[] Properties { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class JoinRoomMessage
{
    [MemoryPackOrder(0)] public string Name { get; set; } = "";
    /// <summary>The join came from a random match: a failure is reported as a failed random join.</summary>
    [MemoryPackOrder(1)] public bool AsRandom { get; set; }
    [MemoryPackOrder(2)] public byte[] Properties { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class JoinRandomMessage
{
    [MemoryPackOrder(0)] public byte[] Properties { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class LeaveRoomMessage
{
    [MemoryPackOrder(0)] public bool KeepSlot { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class NickNameMessage
{
    [MemoryPackOrder(0)] public string NickName { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class SetPropertiesMessage
{
    [MemoryPackOrder(0)] public byte[] Table { get; set; } = [];
    /// <summary>Whose properties; anything but the sender's own actor number is refused.</summary>
    [MemoryPackOrder(1)] public int Actor { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class RoomFlagsMessage
{
    [MemoryPackOrder(0)] public bool IsOpen { get; set; }
    [MemoryPackOrder(1)] public bool IsVisible { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class RaiseEventMessage
{
    [MemoryPackOrder(0)] public byte Code { get; set; }
    [MemoryPackOrder(1)] public byte[] Payload { get; set; } = [];
    [MemoryPackOrder(2)] public ReceiverGroup Receivers { get; set; }
    [MemoryPackOrder(3)] public bool AddToRoomCache { get; set; }
    /// <summary>Never trusted: the server states the sender. A value other than 0 or the sender's own is refused.</summary>
    [MemoryPackOrder(4)] public int Sender { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class RpcMessage
{
    [MemoryPackOrder(0)] public int ViewId { get; set; }
    [MemoryPackOrder(1)] public string Method { get; set; } = "";
    [MemoryPackOrder(2)] public byte[] Args { get; set; } = [];
    [MemoryPackOrder(3)] public RpcTarget Target { get; set; }
    /// <summary>Never trusted: the server states the sender. A value other than 0 or the sender's own is refused.</summary>
    [MemoryPackOrder(4)] public int Sender { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class InstantiateMessage
{
    [MemoryPackOrder(0)] public int ViewId { get; set; }
    [MemoryPackOrder(1)] public string Template { get; set; } = "";
    [MemoryPackOrder(2)] public float[] Pose { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class DestroyMessage
{
    [MemoryPackOrder(0)] public int ViewId { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class LoadSceneMessage
{
    [MemoryPackOrder(0)] public int Scene { get; set; }
}
