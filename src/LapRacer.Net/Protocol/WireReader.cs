using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Unicode;

namespace LapRacer.Net.Protocol;

/// <summary>
/// Reads a message from bytes nobody vouches for. Every read checks the bounds first; the first bad read marks the
/// reader failed, and from then on every read returns a default, so a decoder reads on and checks once at the end.
/// Nothing here throws, and nothing allocates more than the bytes left could hold.
/// </summary>
internal ref struct WireReader(ReadOnlySpan<byte> data)
{
    readonly ReadOnlySpan<byte> data = data;
    int position;

    public bool Failed { get; private set; }

    public readonly int Remaining => data.Length - position;

    /// <summary>Every byte read and nothing wrong on the way.</summary>
    public readonly bool AtEnd => !Failed && position == data.Length;

    /// <summary>Marks the message malformed: a value the format allows but the message does not.</summary>
    public void Fail()
    {
        Failed = true;
        position = data.Length;
    }

    ReadOnlySpan<byte> Take(int count)
    {
        if (Failed || count < 0 || count > Remaining)
        {
            Fail();
            return default;
        }
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    public byte Byte() => Take(1) is [var b] ? b : (byte)0;

    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) Fail();
        return b == 1;
    }

    public short Short() => Take(2) is { Length: 2 } s ? BinaryPrimitives.ReadInt16LittleEndian(s) : (short)0;

    public ushort UShort() => Take(2) is { Length: 2 } s ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;

    public int Int() => Take(4) is { Length: 4 } s ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;

    public uint UInt() => Take(4) is { Length: 4 } s ? BinaryPrimitives.ReadUInt32LittleEndian(s) : 0;

    public long Long() => Take(8) is { Length: 8 } s ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0;

    public float Float() => Take(4) is { Length: 4 } s ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0;

    public double Double() => Take(8) is { Length: 8 } s ? BinaryPrimitives.ReadDoubleLittleEndian(s) : 0;

    /// <summary>A float that must be a real number: NaN and infinities make the message malformed.</summary>
    public float FiniteFloat()
    {
        float f = Float();
        if (!float.IsFinite(f)) Fail();
        return f;
    }

    /// <summary>A byte-sized enumeration value; a value the enumeration does not name makes the message malformed.</summary>
    public TEnum Enum<TEnum>() where TEnum : unmanaged, Enum
    {
        int raw = Byte();
        var value = Unsafe.As<int, TEnum>(ref raw);
        if (!System.Enum.IsDefined(value)) Fail();
        return value;
    }

    /// <summary>A non-negative integer in seven-bit groups, as <see cref="WireWriter.VarInt"/> writes it.</summary>
    public int VarInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            if (Failed) return 0;
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (result > int.MaxValue || (shift == 28 && b > 0x07)) break;
                return (int)result;
            }
        }
        Fail();
        return 0;
    }

    /// <summary>
    /// How many entries follow: at most <paramref name="max"/>, and no more than the bytes left could hold at
    /// <paramref name="minBytesEach"/> bytes per entry, so a forged count never sizes an allocation.
    /// </summary>
    public int Count(int max, int minBytesEach)
    {
        int n = VarInt();
        if (n > max || (long)n * minBytesEach > Remaining) Fail();
        return Failed ? 0 : n;
    }

    /// <summary>A UTF-8 string of at most <paramref name="maxBytes"/> bytes; invalid UTF-8 makes the message malformed.</summary>
    public string String(int maxBytes)
    {
        int n = VarInt();
        if (n > maxBytes) Fail();
        var bytes = Take(n);
        if (Failed) return "";
        if (!Utf8.IsValid(bytes))
        {
            Fail();
            return "";
        }
        return n == 0 ? "" : Encoding.UTF8.GetString(bytes);
    }

    public byte[] Bytes(int maxBytes)
    {
        int n = Count(maxBytes, 1);
        return Take(n).ToArray();
    }

    /// <summary>The rest of the message, unread.</summary>
    public ReadOnlySpan<byte> Rest() => Take(Remaining);
}
