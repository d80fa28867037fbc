/*
 * Turns loosely typed values into compact bytes and back, each value being a tag byte followed by
 * its content. The encoding methods go through Write, which throws on a type it does not know; the
 * decoding methods run TryRead inside Guard, which turns bad input into null. Write and TryRead
 * must stay mirror images, tag for tag and field for field, because nothing in the bytes gives the
 * size of a scalar.
 */
using System.Numerics;
using System.Text;

namespace LapRacer.Net.Protocol;

/// <summary>
/// Encodes the values games put in properties, event payloads and RPC arguments: null, bool, byte, int, long,
/// float, double, string, Vector3, Quaternion and arrays of byte, int, float, string and object (one level).
/// Anything else is refused at the sender; malformed bytes decode to failure, never to an exception.
/// </summary>
internal static class ValueCodec
{
    /// <summary>
    /// The positions are the wire values, from Null at 0 to Objects at 14, so inserting or
    /// reordering a name changes what peers read; new tags belong at the end.
    /// </summary>
    enum Tag : byte { Null, Bool, Byte, Int, Long, Float, Double, String, Vector3, Quaternion, Bytes, Ints, Floats, Strings, Objects }

    /// <summary>Longest array or string a decoder accepts; the datagram caps stop anything larger first.</summary>
    const int MaxLength = 1 << 16;

    /// <summary>
    /// Items of an object array are checked at depth 1, where another object array fails: { 1, new
    /// int[] { 2 } } passes, { 1, new object[] { 2 } } does not. Write keeps no depth, so on the
    /// encoding side only this method tests nesting.
    /// </summary>
    public static bool IsSupported(object? value, int depth = 0) => value switch
    {
        null or bool or byte or int or long or float or double or string or Vector3 or Quaternion
            or byte[] or int[] or float[] or string[] => true,
        object?[] items => depth == 0 && items.All(i => IsSupported(i, 1)),
        _ => false,
    };

    /// <summary>
    /// Writes the count, then each key and its tagged value: { "a": 5 } takes 8 bytes, one for the
    /// count, two for the key, one for the tag and four for the int.
    /// </summary>
    public static byte[] EncodeTable(IReadOnlyDictionary<string, object?> table)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write7BitEncodedInt(table.Count);
        foreach (var (key, value) in table)
        {
            w.Write(key);
            Write(w, value);
        }
        w.Flush();
        return ms.ToArray();
    }

    public static Dictionary<string, object?>? DecodeTable(byte[] bytes)
    {
        return Guard(bytes, r =>
        {
            int n = r.Read7BitEncodedInt();
            if (n < 0 || n > MaxLength) return null;
            // The count is only a claim until the entries are read, so it reserves at most 64
            // places and the table grows from there.
            var table = new Dictionary<string, object?>(Math.Min(n, 64));
            for (int i = 0; i < n; i++)
            {
                var key = r.ReadString();
                if (!TryRead(r, 0, out var value)) return null;
                // A repeated key keeps its last value; Add would throw, and Guard would then
                // reject the whole table.
                table[key] = value;
            }
            return table;
        });
    }

    public static byte[] EncodeValue(object? value)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        Write(w, value);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>False when the bytes are not one well-formed value.</summary>
    public static bool TryDecodeValue(byte[] bytes, out object? value)
    {
        // The box tells a decoded null, which is a valid value, from the null by which Guard
        // reports failure.
        var box = Guard(bytes, r => TryRead(r, 0, out var v) ? new StrongBox<object?>(v) : null);
        value = box?.Value;
        return box is not null;
    }

    public static byte[] EncodeArgs(object?[] args) => EncodeValue(args);

    public static object?[]? DecodeArgs(byte[] bytes) =>
        TryDecodeValue(bytes, out var v) && v is object?[] args ? args : null;

    sealed class StrongBox<T>(T value) { public T Value { get; } = value; }

    /// <summary>
    /// Runs a reader over the bytes and returns null if it fails, throws one of the listed
    /// exceptions or leaves bytes unread. Other exception types escape, so a new read step that can
    /// throw something else needs its type added here.
    /// </summary>
    static T? Guard<T>(byte[] bytes, Func<BinaryReader, T?> read) where T : class
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            var result = read(r);
            return r.BaseStream.Position == r.BaseStream.Length ? result : null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException
                                       or DecoderFallbackException or OverflowException)
        {
            return null;
        }
    }

    static void Write(BinaryWriter w, object? value)
    {
        switch (value)
        {
            case null: w.Write((byte)Tag.Null); break;
            case bool b: w.Write((byte)Tag.Bool); w.Write(b); break;
            case byte b: w.Write((byte)Tag.Byte); w.Write(b); break;
            case int i: w.Write((byte)Tag.Int); w.Write(i); break;
            case long l: w.Write((byte)Tag.Long); w.Write(l); break;
            case float f: w.Write((byte)Tag.Float); w.Write(f); break;
            case double d: w.Write((byte)Tag.Double); w.Write(d); break;
            case string s: w.Write((byte)Tag.String); w.Write(s); break;
            case Vector3 v: w.Write((byte)Tag.Vector3); w.Write(v.X); w.Write(v.Y); w.Write(v.Z); break;
            case Quaternion q: w.Write((byte)Tag.Quaternion); w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W); break;
            case byte[] a: w.Write((byte)Tag.Bytes); w.Write7BitEncodedInt(a.Length); w.Write(a); break;
            case int[] a: w.Write((byte)Tag.Ints); w.Write7BitEncodedInt(a.Length); foreach (var x in a) w.Write(x); break;
            case float[] a: w.Write((byte)Tag.Floats); w.Write7BitEncodedInt(a.Length); foreach (var x in a) w.Write(x); break;
            // Strings in this array carry no tag of their own, so a null has no encoding and
            // arrives as "". The case must stay above object?[], which also matches a string[].
            case string[] a: w.Write((byte)Tag.Strings); w.Write7BitEncodedInt(a.Length); foreach (var x in a) w.Write(x ?? ""); break;
            case object?[] a: w.Write((byte)Tag.Objects); w.Write7BitEncodedInt(a.Length); foreach (var x in a) Write(w, x); break;
            default: throw new ArgumentException($"A value of type {value.GetType().Name} cannot be sent over the network.");
        }
    }

    /// <summary>
    /// The result tells success, not presence: the Null tag returns true with a null value. Scalars
    /// return from the first switch, before a length is read.
    /// </summary>
    static bool TryRead(BinaryReader r, int depth, out object? value)
    {
        value = null;
        var tag = (Tag)r.ReadByte();
        switch (tag)
        {
            case Tag.Null: return true;
            case Tag.Bool: value = r.ReadBoolean(); return true;
            case Tag.Byte: value = r.ReadByte(); return true;
            case Tag.Int: value = r.ReadInt32(); return true;
            case Tag.Long: value = r.ReadInt64(); return true;
            case Tag.Float: value = r.ReadSingle(); return true;
            case Tag.Double: value = r.ReadDouble(); return true;
            case Tag.String: value = r.ReadString(); return true;
            case Tag.Vector3: value = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()); return true;
            case Tag.Quaternion: value = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()); return true;
        }
        int n = r.Read7BitEncodedInt();
        // Each element takes at least one byte, so a length above the bytes left is refused before
        // an array is allocated. It also matters for ReadBytes, which returns a short array at the
        // end of the stream instead of throwing. Ints need four bytes each, so 40 ints with 40
        // bytes left pass here and fail on the eleventh read, through Guard.
        if (n < 0 || n > MaxLength || n > r.BaseStream.Length - r.BaseStream.Position) return false;
        switch (tag)
        {
            case Tag.Bytes: value = r.ReadBytes(n); return true;
            case Tag.Ints: { var a = new int[n]; for (int i = 0; i < n; i++) a[i] = r.ReadInt32(); value = a; return true; }
            case Tag.Floats: { var a = new float[n]; for (int i = 0; i < n; i++) a[i] = r.ReadSingle(); value = a; return true; }
            case Tag.Strings: { var a = new string[n]; for (int i = 0; i < n; i++) a[i] = r.ReadString(); value = a; return true; }
            // Nested object arrays fall to the default case, which keeps the recursion to one
            // level whatever the bytes say.
            case Tag.Objects when depth == 0:
                {
                    var a = new object?[n];
                    for (int i = 0; i < n; i++) if (!TryRead(r, 1, out a[i])) return false;
                    value = a;
                    return true;
                }
            default: return false;
        }
    }
}
