/*
 * Turns PNG bytes into a four-bytes-a-pixel texture. Load screens the file and hands its bytes to
 * Decode, turning the expected failures into null, while Decode called directly throws. Decode
 * walks the chunks to collect the header and the packed data, inflates that data in one go, then
 * rebuilds the rows from top to bottom. The order matters because Unfilter, with Paeth, works each
 * row out from the finished row above it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Blockwright.Platform;

namespace Blockwright.Persistence;

/// <summary>
/// Reads the small picture kept with a world (a PNG the host wrote: 8 bits a channel, grey, RGB or
/// RGBA, not interlaced) into a texture the world list can show. Anything else, or anything
/// bigger than a world's picture ever is, reads as no picture.
/// </summary>
public static class WorldPicture
{
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 bytes. Load alone applies this limit, before reading the file;
    /// Decode checks only the sides.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;
    public const int MaxSide = 2048;
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The picture at path, or null when there is none that reads.</summary>
    public static Texture? Load(string path)
    {
        try
        {
            var file = new FileInfo(path);
            // A symbolic link counts as no picture, even when its target would read.
            if (!file.Exists || file.Length > MaxFileBytes || file.LinkTarget != null) return null;
            return Decode(File.ReadAllBytes(path), Path.GetFileName(path));
        }
        catch (Exception e) when (e is InvalidDataException || SaveFiles.IsFileFault(e)) { return null; }
    }

    /// <summary>Decodes a PNG; throws <see cref="InvalidDataException"/> for one it does not read.</summary>
    public static Texture Decode(byte[] png, string name = "picture")
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG picture");
        int width = 0, height = 0, channels = 0;
        // One zlib stream may be split over several IDAT chunks, so their data is joined here
        // before inflating.
        var packed = new MemoryStream();
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            // The loop condition keeps the right side from going negative, and subtracting avoids
            // the overflow that pos + length could cause. With pos 8 in a 100-byte file, the
            // longest chunk accepted is 80 bytes.
            if (length < 0 || length > png.Length - pos - 12) throw new InvalidDataException("a cut chunk");
            var type = png.AsSpan(pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) throw new InvalidDataException("a short header");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0) throw new InvalidDataException("a kind of PNG not read here");
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException("a picture too big");
            }
            else if (type.SequenceEqual("IDAT"u8)) packed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            // The 12 covers the length, type and checksum fields, four bytes each.
            pos += 12 + length;
        }
        // A header of an unread kind has already thrown, so zero here means that no IHDR came.
        if (channels == 0) throw new InvalidDataException("no header");

        int stride = width * channels;
        // Each row has one filter byte ahead of its pixels. At the largest size this is 8193 *
        // 2048 = 16,779,264 bytes, well within an int.
        var raw = new byte[(stride + 1) * height];
        packed.Position = 0;
        using (var z = new ZLibStream(packed, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for, so it repeats until raw is full; zero
            // means the stream ended early.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("cut picture data");
                read += n;
            }
        }

        var texture = new Texture(name, width, height) { pointFilter = false };
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // For two RGB pixels a row, stride is 6, so row 1 has its filter byte at 7 and its
            // pixels from 8.
            int at = y * (stride + 1);
            Unfilter(raw[at], raw.AsSpan(at + 1, stride), prev, line, channels);
            for (int x = 0; x < width; x++)
            {
                int s = x * channels, d = (y * width + x) * 4;
                var px = texture.pixels;
                switch (channels)
                {
                    case 1: px[d] = px[d + 1] = px[d + 2] = line[s]; px[d + 3] = 255; break;
                    case 2: px[d] = px[d + 1] = px[d + 2] = line[s]; px[d + 3] = line[s + 1]; break;
                    case 3: px[d] = line[s]; px[d + 1] = line[s + 1]; px[d + 2] = line[s + 2]; px[d + 3] = 255; break;
                    default: px[d] = line[s]; px[d + 1] = line[s + 1]; px[d + 2] = line[s + 2]; px[d + 3] = line[s + 3]; break;
                }
            }
            (prev, line) = (line, prev);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Undoes a row's filter into line, given the row above (zeros for the first).</summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> row, byte[] above, byte[] line, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours lie one whole pixel back, so each channel is predicted from its own kind;
            // left of the row they count as zero.
            int a = i >= bpp ? line[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
            // The cast keeps the low byte, as PNG filters add modulo 256: 200 + 100 gives 44.
            line[i] = (byte)(row[i] + filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("an unknown row filter"),
            });
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b. For a 10, b 20, c 12, p is 18 and the distances are 8, 2 and 6, so
        // b is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
