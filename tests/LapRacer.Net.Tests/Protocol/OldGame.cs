using MemoryPack;

namespace LapRacer.Net.Tests.Protocol;

// The hello and the refusal as games of protocol version 2 wrote and read them, to play such a game.

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class OldHello
{
    [MemoryPackOrder(0)] public uint Tag { get; set; } = 0x4C505243;
    [MemoryPackOrder(1)] public int ProtocolVersion { get; set; } = 2;
    [MemoryPackOrder(2)] public string AppId { get; set; } = "LapRacer";
    [MemoryPackOrder(3)] public string Region { get; set; } = "asia";
    [MemoryPackOrder(4)] public string NickName { get; set; } = "Old";
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class OldRefusal
{
    [MemoryPackOrder(0)] public byte Reason { get; set; }
    [MemoryPackOrder(1)] public string Text { get; set; } = "";
    [MemoryPackOrder(2)] public int ServerProtocolVersion { get; set; }
}
