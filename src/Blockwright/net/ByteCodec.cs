using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Blockwright.Net;

/// <summary>
/// Writes a message's fields, little-endian, into a buffer it keeps and reuses: one writer serves
/// every message a session sends, so sending allocates nothing once the buffer has grown.
/// </summary>
public sealed class ByteWriter
{
    private byte[] buffer = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public byte[] ToArray() => Written.ToArray();

    public ByteWriter Clear()
    {
        Length = 0;
        return this;
    }

    private Span<byte> Take(int n)
    {
        if (Length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
        var s = buffer.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void U8(byte v) => Take(1)[0] = v;
    public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void Bytes(ReadOnlySpan<byte> v) => v.CopyTo(Take(v.Length));

    /// <summary>A text of at most maxBytes of UTF-8 (cut at a whole character when longer), with a one-byte length before it.</summary>
    public void Text(string s, int maxBytes)
    {
        maxBytes = Math.Min(maxBytes, 255);
        int n = Encoding.UTF8.GetByteCount(s);
        if (n > maxBytes)
        {
            // Cut on a character boundary, so the reader's UTF-8 check passes.
            int chars = s.Length;
            while (chars > 0 && Encoding.UTF8.GetByteCount(s.AsSpan(0, chars)) > maxBytes) chars--;
            if (chars > 0 && char.IsHighSurrogate(s[chars - 1])) chars--;
            s = s[..chars];
            n = Encoding.UTF8.GetByteCount(s);
        }
        U8((byte)n);
        Encoding.UTF8.GetBytes(s, Take(n));
    }
}

/// <summary>
/// Reads a message's fields in order and checks each one as it goes: a read past the end, a text
/// that is not well-formed UTF-8, too long or holds a control character, or a number outside the
/// range asked for turns the reader bad, and every read after that gives a default. So a decoder
/// reads all its fields and asks once, at the end, whether the message was whole and nothing
/// more (<see cref="End"/>).
/// </summary>
public ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> data;
    private int at;

    public ByteReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        at = 0;
        Ok = true;
    }

    public bool Ok { get; private set; }

    /// <summary>Every field was good and the message holds nothing after them.</summary>
    public readonly bool End => Ok && at == data.Length;

    public readonly int Left => Ok ? data.Length - at : 0;

    public void Fail() => Ok = false;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (!Ok || n < 0 || data.Length - at < n)
        {
            Ok = false;
            return default;
        }
        var s = data.Slice(at, n);
        at += n;
        return s;
    }

    public byte U8()
    {
        var s = Take(1);
        return Ok ? s[0] : (byte)0;
    }

    public ushort U16()
    {
        var s = Take(2);
        return Ok ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;
    }

    public uint U32()
    {
        var s = Take(4);
        return Ok ? BinaryPrimitives.ReadUInt32LittleEndian(s) : 0u;
    }

    public int I32()
    {
        var s = Take(4);
        return Ok ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
    }

    /// <summary>A float that must be a number (not NaN, not infinite).</summary>
    public float F32()
    {
        var s = Take(4);
        if (!Ok) return 0f;
        float v = BinaryPrimitives.ReadSingleLittleEndian(s);
        if (float.IsFinite(v)) return v;
        Ok = false;
        return 0f;
    }

    /// <summary>An integer that must lie in [lo, hi].</summary>
    public int I32In(int lo, int hi)
    {
        int v = I32();
        if (v < lo || v > hi) Ok = false;
        return Ok ? v : 0;
    }

    /// <summary>A count that must lie in [0, max] and fit in what is left at bytesEach.</summary>
    public int Count(int max, int bytesEach)
    {
        int n = U16();
        if (n > max || (long)n * bytesEach > Left) Ok = false;
        return Ok ? n : 0;
    }

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);

    /// <summary>The rest of the message.</summary>
    public ReadOnlySpan<byte> Rest() => Take(Left);

    /// <summary>A text of at most maxBytes: well-formed UTF-8 without control characters; empty too only when allowEmpty.</summary>
    public string Text(int maxBytes, bool allowEmpty = true)
    {
        int n = U8();
        if (n > maxBytes || (!allowEmpty && n == 0)) Ok = false;
        var s = Take(n);
        if (!Ok) return "";
        if (!Utf8.IsValid(s))
        {
            Ok = false;
            return "";
        }
        string text = Encoding.UTF8.GetString(s);
        foreach (char c in text)
            if (char.IsControl(c))
            {
                Ok = false;
                return "";
            }
        return text;
    }
}
