/*
 * Defines the bodies of the server's notices, which Wire.Encode serialises behind a MessageKind
 * byte and Wire.Decode turns back into objects, or into null when the bytes are invalid.
 * JoinedRoomMessage gives a joining client its starting state and nests PlayerInfo and
 * InstantiatedMessage, while the smaller notices report single changes by actor number or view id.
 * Version-tolerant serialisation matches members by their MemoryPackOrder number, so a new member
 * needs a fresh number and a dropped member's number must stay unused.
 */
using MemoryPack;

namespace LapRacer.Net.Protocol;

// Notices the server sends. Senders of events and RPCs are always filled in by the server.

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class WelcomeMessage
{
    [MemoryPackOrder(0)] public string NodeId { get; set; } = "";
    [MemoryPackOrder(1)] public string Region { get; set; } = "";
    [MemoryPackOrder(2)] public string NickName { get; set; } = "";
}

/// <summary>A refused connection or request, with a reason a person can read.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class RefusedMessage
{
    [MemoryPackOrder(0)] public RefusalReason Reason { get; set; }
    [MemoryPackOrder(1)] public string Text { get; set; } = "";
    /// <summary>
    /// Filled in on construction with the sender's own version, so code that builds a refusal need
    /// not set it; after decoding it holds the version that came over the wire.
    /// </summary>
    [MemoryPackOrder(2)] public int ServerProtocolVersion { get; set; } = ProtocolInfo.Version;
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class PlayerInfo
{
    [MemoryPackOrder(0)] public int Actor { get; set; }
    [MemoryPackOrder(1)] public string NickName { get; set; } = "";
    /// <summary>
    /// ValueCodec.DecodeTable returns null for this zero-length default, because even an empty
    /// table is encoded as one byte, its count of 0.
    /// </summary>
    [MemoryPackOrder(2)] public byte[] Properties { get; set; } = [];
    [MemoryPackOrder(3)] public bool IsInactive { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class JoinedRoomMessage
{
    [MemoryPackOrder(0)] public string Name { get; set; } = "";
    [MemoryPackOrder(1)] public byte MaxPlayers { get; set; }
    [MemoryPackOrder(2)] public bool IsOpen { get; set; }
    [MemoryPackOrder(3)] public bool IsVisible { get; set; }
    [MemoryPackOrder(4)] public int LocalActor { get; set; }
    [MemoryPackOrder(5)] public int MasterActor { get; set; }
    [MemoryPackOrder(6)] public PlayerInfo[] Players { get; set; } = [];
    /// <summary>
    /// Nested as plain bodies without a kind byte, so a change to InstantiatedMessage also changes
    /// this message.
    /// </summary>
    [MemoryPackOrder(7)] public InstantiatedMessage[] Objects { get; set; } = [];
    /// <summary>
    /// Starts at -1 so that an unset scene cannot be mistaken for scene 0.
    /// </summary>
    [MemoryPackOrder(8)] public int Scene { get; set; } = -1;
    // The room's buffered RPCs and cached events follow as messages of their own, in the order they were sent.
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class OperationFailedMessage
{
    [MemoryPackOrder(0)] public MessageKind Operation { get; set; }
    [MemoryPackOrder(1)] public short Code { get; set; }
    [MemoryPackOrder(2)] public string Message { get; set; } = "";
}

/// <summary>The room lives on another endpoint: connect there and repeat the request.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class RedirectMessage
{
    /// <summary>Empty means the host the client already talks to.</summary>
    [MemoryPackOrder(0)] public string Host { get; set; } = "";
    [MemoryPackOrder(1)] public int Port { get; set; }
    [MemoryPackOrder(2)] public string RoomName { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class PlayerRenamedMessage
{
    [MemoryPackOrder(0)] public int Actor { get; set; }
    [MemoryPackOrder(1)] public string NickName { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class PlayerLeftMessage
{
    [MemoryPackOrder(0)] public int Actor { get; set; }
    /// <summary>True when the slot is gone for good (time-to-live over or left without keeping it).</summary>
    [MemoryPackOrder(1)] public bool Removed { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class PropertiesChangedMessage
{
    [MemoryPackOrder(0)] public int Actor { get; set; }
    [MemoryPackOrder(1)] public byte[] Table { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class MasterChangedMessage
{
    [MemoryPackOrder(0)] public int Actor { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class EventMessage
{
    [MemoryPackOrder(0)] public byte Code { get; set; }
    /// <summary>
    /// Zero length is not an encoded null: ValueCodec.EncodeValue gives one tag byte for null, and
    /// TryDecodeValue fails on no bytes.
    /// </summary>
    [MemoryPackOrder(1)] public byte[] Payload { get; set; } = [];
    [MemoryPackOrder(2)] public int Sender { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class RpcCallMessage
{
    [MemoryPackOrder(0)] public int ViewId { get; set; }
    [MemoryPackOrder(1)] public string Method { get; set; } = "";
    /// <summary>
    /// A call without arguments still takes two bytes from ValueCodec.EncodeArgs, the Objects tag
    /// 14 and a length of 0; DecodeArgs turns zero bytes into null, not into an empty list.
    /// </summary>
    [MemoryPackOrder(2)] public byte[] Args { get; set; } = [];
    [MemoryPackOrder(3)] public int Sender { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
internal sealed partial class InstantiatedMessage
{
    /// <summary>
    /// With ProtocolInfo.ViewIdsPerActor at 10000, actor 3 with counter 7 gets 30007, and integer
    /// division gives the 3 back while the counter stays below 10000.
    /// </summary>
    [MemoryPackOrder(0)] public int ViewId { get; set; }
    [MemoryPackOrder(1)] public int Owner { get; set; }
    [MemoryPackOrder(2)] public string Template { get; set; } = "";
    [MemoryPackOrder(3)] public float[] Pose { get; set; } = [];
}
