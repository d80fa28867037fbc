/*
 * Packs several encoded states into one datagram and reads them back through Wire alone, with no
 * server or socket. Batch writes the kind byte and appends each state behind it; Read starts at
 * offset 1, just past that byte, and collects states until the reader gives up. One test checks
 * the round trip, the other damages the second of two states and expects only the first.
 */
using LapRacer.Net.Protocol;

namespace LapRacer.Net.Tests;

/// <summary>The datagram that carries several car states to one receiver, read as a client reads it.</summary>
public class StateBatchTests
{
    static byte[] Batch(params (int view, ushort seq, byte[] payload)[] states)
    {
        var batch = new byte[1432];
        batch[0] = (byte)MessageKind.StateBatch;
        int length = 1;
        foreach (var (view, seq, payload) in states)
            length = Wire.AppendToBatch(batch, length, Wire.EncodeState(MessageKind.State, view, seq, payload));
        return batch[..length];
    }

    static List<(int view, ushort seq, byte[] payload)> Read(byte[] batch)
    {
        var read = new List<(int, ushort, byte[])>();
        // The loop needs no step of its own: NextBatchedState moves `at` past each state it
        // returns, and its false result ends the loop at the end of the data and at damage alike.
        for (int at = 1; Wire.NextBatchedState(batch, ref at, out int view, out ushort seq, out var payload);) read.Add((view, seq, payload.ToArray()));
        return read;
    }

    [Fact]
    public void States_come_out_as_they_went_in()
    {
        var batch = Batch((10001, 7, [1, 2, 3]), (20001, 65535, []), (30001, 1, new byte[69]));
        var read = Read(batch);
        Assert.Equal([10001, 20001, 30001], read.Select(r => r.view));
        Assert.Equal([(ushort)7, (ushort)65535, (ushort)1], read.Select(r => r.seq));
        Assert.Equal([1, 2, 3], read[0].payload);
        Assert.Empty(read[1].payload);
        Assert.Equal(69, read[2].payload.Length);
        // Accounts for every byte: the kind byte, three overheads and 3 + 0 + 69 payload bytes.
        Assert.Equal(batch.Length, 1 + read.Sum(r => Wire.BatchedStateOverhead + r.payload.Length));
    }

    [Theory]
    [InlineData("cut inside the second state")]
    [InlineData("length beyond the datagram")]
    [InlineData("length shorter than a header")]
    [InlineData("only a length byte")]
    public void A_damaged_batch_yields_the_whole_states_before_the_damage_and_nothing_else(string damage)
    {
        var batch = Batch((10001, 1, [9, 9]), (20001, 2, [8, 8, 8]));
        // Offset of the second state's length: the kind byte, then the first state's overhead and
        // its two payload bytes.
        int second = 1 + Wire.BatchedStateOverhead + 2;
        switch (damage)
        {
            case "cut inside the second state": batch = batch[..(batch.Length - 2)]; break;
            case "length beyond the datagram": batch[second] = 200; break;
            case "length shorter than a header": batch[second] = 3; batch[second + 1] = 0; break;
            case "only a length byte": batch = batch[..(second + 1)]; break;
        }
        var read = Read(batch);
        Assert.Equal((10001, (ushort)1), (read.Single().view, read.Single().seq));
        Assert.Equal([9, 9], read.Single().payload);
    }
}
