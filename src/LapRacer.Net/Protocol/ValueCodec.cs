/*
 * Turns loosely typed game values into tagged bytes and back, so a receiver can rebuild each value
 * without knowing its type beforehand. Write and Read are the core: one tag byte picks the layout
 * of what follows, and the two switches must agree tag for tag. Tables put a count and string keys
 * around the same values, and the Encode and Decode methods wrap both in a writer or reader of
 * their own. Nothing is shared between calls; a decoding failure is kept in the WireReader, so
 * whoever passes one in must check it before trusting the result.
 */
using System.Numerics;

namespace LapRacer.Net.Protocol;

/// <summary>
/// Encodes the values games put in properties, event payloads and RPC arguments: null, bool, byte, int, long,
/// float, double, string, Vector3, Quaternion and arrays of byte, int, float, string and object (one level).
/// Anything else is refused at the sender; malformed bytes decode to failure, never to an exception.
/// </summary>
internal static class ValueCodec
{
    /// <summary>
    /// The position of a name is its number on the wire (Null is 0, Int is 3, Objects is 14), so
    /// inserting or reordering names changes the format for peers already built.
    /// </summary>
    enum Tag : byte { Null, Bool, Byte, Int, Long, Float, Double, String, Vector3, Quaternion, Bytes, Ints, Floats, Strings, Objects }

    /// <summary>Most entries of one array or table; the datagram caps stop anything larger first.</summary>
    const int MaxEntries = 1 << 16;

    /// <summary>
    /// Matches exact types without converting, so a short is refused although int is accepted. An
    /// object array may hold an int[] but not another object array, because its items are checked
    /// at depth 1, the same limit Read enforces.
    /// </summary>
    public static bool IsSupported(object? value, int depth = 0) => value switch
    {
        null or bool or byte or int or long or float or double or string or Vector3 or Quaternion
            or byte[] or int[] or float[] or string[] => true,
        object?[] items => depth == 0 && items.All(i => IsSupported(i, 1)),
        _ => false,
    };

    public static void WriteTable(WireWriter w, IReadOnlyDictionary<string, object?> table)
    {
        w.VarInt(table.Count);
        foreach (var (key, value) in table)
        {
            w.String(key);
            Write(w, value);
        }
    }

    /// <summary>A table of key and value; a repeated key keeps its last value.</summary>
    public static Dictionary<string, object?> ReadTable(ref WireReader r)
    {
        // A key and a tag at the least per entry.
        int n = r.Count(MaxEntries, 2);
        // The count comes from the sender, so it reserves room for 64 entries at most; a larger
        // table grows as entries are really read.
        var table = new Dictionary<string, object?>(Math.Min(n, 64));
        // Stops at the first failure, so the table returned may be partial.
        for (int i = 0; i < n && !r.Failed; i++)
        {
            var key = r.String(Wire.MaxNameBytes);
            table[key] = Read(ref r, 0);
        }
        return table;
    }

    public static byte[] EncodeTable(IReadOnlyDictionary<string, object?> table)
    {
        var w = new WireWriter();
        WriteTable(w, table);
        return w.ToArray();
    }

    public static Dictionary<string, object?>? DecodeTable(ReadOnlySpan<byte> bytes)
    {
        var r = new WireReader(bytes);
        var table = ReadTable(ref r);
        // Bytes left over after the last entry also make the result null.
        return r.AtEnd ? table : null;
    }

    public static byte[] EncodeValue(object? value)
    {
        var w = new WireWriter();
        Write(w, value);
        return w.ToArray();
    }

    /// <summary>False when the bytes are not one well-formed value.</summary>
    public static bool TryDecodeValue(ReadOnlySpan<byte> bytes, out object? value)
    {
        var r = new WireReader(bytes);
        value = Read(ref r, 0);
        // A lone Null tag succeeds with a null value, so callers must tell failure by the return
        // value. Two Null tags fail, as one byte is left.
        if (r.AtEnd) return true;
        value = null;
        return false;
    }

    public static byte[] EncodeArgs(object?[] args) => EncodeValue(args);

    /// <summary>
    /// No arguments come back as an empty array, while null means failure or another kind of value.
    /// A string[] also passes, since C# lets it be used as an object array.
    /// </summary>
    public static object?[]? DecodeArgs(ReadOnlySpan<byte> bytes) =>
        TryDecodeValue(bytes, out var v) && v is object?[] args ? args : null;

    static void Write(WireWriter w, object? value)
    {
        switch (value)
        {
            case null: w.Byte((byte)Tag.Null); break;
            case bool b: w.Byte((byte)Tag.Bool); w.Bool(b); break;
            case byte b: w.Byte((byte)Tag.Byte); w.Byte(b); break;
            case int i: w.Byte((byte)Tag.Int); w.Int(i); break;
            case long l: w.Byte((byte)Tag.Long); w.Long(l); break;
            case float f: w.Byte((byte)Tag.Float); w.Float(f); break;
            case double d: w.Byte((byte)Tag.Double); w.Double(d); break;
            case string s: w.Byte((byte)Tag.String); w.String(s); break;
            case Vector3 v: w.Byte((byte)Tag.Vector3); w.Float(v.X); w.Float(v.Y); w.Float(v.Z); break;
            case Quaternion q: w.Byte((byte)Tag.Quaternion); w.Float(q.X); w.Float(q.Y); w.Float(q.Z); w.Float(q.W); break;
            case byte[] a: w.Byte((byte)Tag.Bytes); w.Bytes(a); break;
            case int[] a: w.Byte((byte)Tag.Ints); w.VarInt(a.Length); foreach (var x in a) w.Int(x); break;
            case float[] a: w.Byte((byte)Tag.Floats); w.VarInt(a.Length); foreach (var x in a) w.Float(x); break;
            // Must stay ahead of the object array case, which would match a string[] too. A null
            // element is sent as an empty string and comes back as one.
            case string[] a: w.Byte((byte)Tag.Strings); w.VarInt(a.Length); foreach (var x in a) w.String(x ?? ""); break;
            case object?[] a: w.Byte((byte)Tag.Objects); w.VarInt(a.Length); foreach (var x in a) Write(w, x); break;
            default: throw new ArgumentException($"A value of type {value.GetType().Name} cannot be sent over the network.");
        }
    }

    static object? Read(ref WireReader r, int depth)
    {
        var tag = (Tag)r.Byte();
        switch (tag)
        {
            case Tag.Null: return null;
            case Tag.Bool: return r.Bool();
            case Tag.Byte: return r.Byte();
            case Tag.Int: return r.Int();
            case Tag.Long: return r.Long();
            case Tag.Float: return r.Float();
            case Tag.Double: return r.Double();
            case Tag.String: return r.String(Wire.MaxTextBytes);
            case Tag.Vector3: return new Vector3(r.Float(), r.Float(), r.Float());
            case Tag.Quaternion: return new Quaternion(r.Float(), r.Float(), r.Float(), r.Float());
            case Tag.Bytes: return r.Bytes(MaxEntries);
            case Tag.Ints:
                {
                    // The second argument of Count is the fewest bytes one element takes: 4 for an
                    // int or float, 1 for an empty string or a bare Null tag.
                    var a = new int[r.Count(MaxEntries, 4)];
                    for (int i = 0; i < a.Length; i++) a[i] = r.Int();
                    return a;
                }
            case Tag.Floats:
                {
                    var a = new float[r.Count(MaxEntries, 4)];
                    for (int i = 0; i < a.Length; i++) a[i] = r.Float();
                    return a;
                }
            case Tag.Strings:
                {
                    var a = new string[r.Count(MaxEntries, 1)];
                    for (int i = 0; i < a.Length; i++) a[i] = r.String(Wire.MaxTextBytes);
                    return a;
                }
            // Items are read at depth 1, where this case no longer matches; a nested object array
            // then falls to the default and fails, which bounds the recursion on hostile input.
            case Tag.Objects when depth == 0:
                {
                    var a = new object?[r.Count(MaxEntries, 1)];
                    for (int i = 0; i < a.Length && !r.Failed; i++) a[i] = Read(ref r, 1);
                    return a;
                }
            default:
                // Null is also a valid value, so only the failed reader marks this one as
                // malformed.
                r.Fail();
                return null;
        }
    }
}
