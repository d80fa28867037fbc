using LapRacer.Net.Protocol;

namespace LapRacer.Net.Tests.Protocol;

/// <summary>
/// Inputs that once broke a decoder (found by fuzzing, or by hand), run through every decoder of network bytes:
/// each returns a message or nothing, and none throws. A new finding of fuzz/run.sh becomes a row here.
/// </summary>
public class FuzzFindingsTests
{
    public static TheoryData<string, string> Findings() => new()
    {
        // The hello of a version-2 game whose app id carried a string header of 0x80000000: read out of bounds.
        { "0x80000000 string header in an old hello", "050404100A0B4352504C020000000000008008000000" + "4C61705261636572FDFFFFFF020000006575FCFFFFFF03000000426F62" },
        // The same header in a nick-name message, inside a connection.
        { "0x80000000 string header in an old nick name", "0501080000008000000000" },
        { "0x80000000 as a length in this protocol's hello", "4352504C0300000080808080080000" },
        { "a length of seven 0xFF bytes", "05FFFFFFFFFFFFFF" },
    };

    [Theory]
    [MemberData(nameof(Findings))]
    public void Every_decoder_reads_a_past_finding_as_nothing_or_a_message_and_never_throws(string what, string hex)
    {
        var data = Convert.FromHexString(hex);
        _ = HelloMessage.PeekVersion(data);
        _ = LegacyHandshake.PeekVersion(data);
        _ = Wire.Decode<HelloMessage>(data);
        for (int kind = 0; kind < 256; kind++)
        {
            _ = ClientMessage.Decode((MessageKind)kind, data);
            _ = ServerMessage.Decode((MessageKind)kind, data);
        }
        _ = ValueCodec.TryDecodeValue(data, out _);
        _ = ValueCodec.DecodeTable(data);
        for (int at = 1; Wire.NextBatchedState(data, ref at, out _, out _, out _);) { }
        Assert.True(data.Length > 0, what);
    }
}
