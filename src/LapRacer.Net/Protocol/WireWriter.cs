/*
 * Builds one outgoing message in a growing byte array. Typed methods get a slice of the exact size
 * from Grow and fill it, so values lie back to back in call order, with no tags between them. The
 * reader must therefore ask for the same types in the same order. Length only rises, so an
 * instance serves a single message, which ToArray copies out.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace LapRacer.Net.Protocol;

/// <summary>Writes a message in the layout <see cref="WireReader"/> reads: little-endian, strings as UTF-8 with a length.</summary>
internal sealed class WireWriter
{
    byte[] buffer = new byte[64];

    public int Length { get; private set; }

    /// <summary>
    /// The span points into the current array: fill it before the next Grow, which may replace that
    /// array.
    /// </summary>
    Span<byte> Grow(int count)
    {
        // Doubling keeps small writes cheap; the other bound covers a large one: 100 bytes at
        // Length 60 need 160, not 128.
        if (Length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void Byte(byte value) => Grow(1)[0] = value;

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Short(short value) => BinaryPrimitives.WriteInt16LittleEndian(Grow(2), value);

    public void UShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);

    public void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);

    public void UInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);

    public void Long(long value) => BinaryPrimitives.WriteInt64LittleEndian(Grow(8), value);

    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);

    public void Enum<TEnum>(TEnum value) where TEnum : unmanaged, Enum
    {
        int raw = Unsafe.SizeOf<TEnum>() switch
        {
            1 => Unsafe.As<TEnum, byte>(ref value),
            2 => Unsafe.As<TEnum, short>(ref value),
            _ => Unsafe.As<TEnum, int>(ref value),
        };
        // Checked before the cast, which would turn 256 into 0.
        if (raw is < 0 or > byte.MaxValue) throw new ArgumentOutOfRangeException(nameof(value), $"{typeof(TEnum).Name} {raw} does not fit the wire's byte.");
        Byte((byte)raw);
    }

    public void VarInt(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        uint v = (uint)value;
        while (v >= 0x80)
        {
            // Low seven bits first, the top bit meaning more follow: 300 goes as AC 02.
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>A string; null goes as empty, since the wire has no null.</summary>
    public void String(string? value)
    {
        value ??= "";
        // Counts bytes, not chars: "é" is one char but two bytes.
        int n = Encoding.UTF8.GetByteCount(value);
        VarInt(n);
        Encoding.UTF8.GetBytes(value, Grow(n));
    }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        VarInt(value.Length);
        value.CopyTo(Grow(value.Length));
    }

    /// <summary>Bytes as they are, no length before them.</summary>
    public void Raw(ReadOnlySpan<byte> value) => value.CopyTo(Grow(value.Length));

    public byte[] ToArray() => buffer.AsSpan(0, Length).ToArray();
}
