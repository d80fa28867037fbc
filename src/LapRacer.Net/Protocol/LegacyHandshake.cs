using System.Text;

namespace LapRacer.Net.Protocol;

/// <summary>
/// The handshake of games from before protocol version 3, whose hello and refusal had another layout: a count of
/// members, each member's length, then the members. Their hello is read by hand only as far as its version, and they
/// are told why they are turned away in the layout they read, so an old game says "update" instead of failing dumbly.
/// </summary>
internal static class LegacyHandshake
{
    /// <summary>The version an old hello names; null when the bytes are not one.</summary>
    public static int? PeekVersion(ReadOnlySpan<byte> hello)
    {
        var r = new WireReader(hello);
        int members = r.Byte();
        if (members is < 2 or > 16) return null;
        Span<int> lengths = stackalloc int[16];
        for (int i = 0; i < members; i++) lengths[i] = ReadLength(ref r);
        uint tag = r.UInt();
        int version = r.Int();
        return !r.Failed && lengths[0] == 4 && lengths[1] == 4 && tag == HelloMessage.Magic ? version : null;
    }

    // Lengths below 128 take one byte; longer ones a marker byte and then the number.
    static int ReadLength(ref WireReader r)
    {
        var b = (sbyte)r.Byte();
        switch (b)
        {
            case >= 0: return b;
            case Int16Marker: return r.Short();
            case Int32Marker: return r.Int();
            default: r.Fail(); return 0;
        }
    }

    const sbyte Int16Marker = -124, Int32Marker = -126;

    /// <summary>A refusal as an old game reads it: reason, text, and this server's version.</summary>
    public static byte[] Refusal(RefusalReason reason, string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        if (utf8.Length > 1024) throw new ArgumentException("A refusal is one short sentence.", nameof(text));
        var w = new WireWriter();
        w.Byte(3);
        w.Byte(1);
        // The text: its UTF-8 length inverted, its UTF-16 length, then the bytes.
        int textLength = 8 + utf8.Length;
        if (textLength < 128) w.Byte((byte)textLength);
        else
        {
            w.Byte(unchecked((byte)Int16Marker));
            w.Short((short)textLength);
        }
        w.Byte(4);
        w.Enum(reason);
        w.Int(~utf8.Length);
        w.Int(text.Length);
        w.Raw(utf8);
        w.Int(ProtocolInfo.Version);
        return w.ToArray();
    }
}
