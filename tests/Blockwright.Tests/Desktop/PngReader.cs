// A small PNG reader for the window test: 8-bit RGB or RGBA, not interlaced, which is what Raylib writes.
using System.Buffers.Binary;
using System.IO.Compression;

namespace Blockwright.Tests.Desktop;

/// <summary>
/// Decode walks the file chunk by chunk, collects the compressed bytes, inflates them in one go,
/// undoes the row filters and widens RGB to RGBA. Input it does not support ends in an
/// InvalidDataException, so a test fails with a reason instead of comparing wrong pixels.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes a PNG file; throws <see cref="InvalidDataException"/> for anything it does not read.</summary>
    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        // The length test has to come first, because slicing eight bytes from a shorter file would
        // throw a different exception.
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12
            // + length. An IHDR at position 8 with 13 data bytes puts the next chunk at 33.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("truncated chunk " + type);
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colourType = data[9], interlace = data[12];
                    if (depth != 8 || interlace != 0) throw new InvalidDataException($"unsupported PNG: depth {depth}, interlace {interlace}");
                    channels = colourType switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"unsupported PNG colour type {colourType}"),
                    };
                    break;
                case "IDAT":
                    // Several IDAT chunks are pieces of one zlib stream, so they are joined before
                    // anything is inflated.
                    idat.Write(data);
                    break;
                case "IEND":
                    // Moving to the end of the file ends the loop, and continue skips the normal
                    // step to the next chunk.
                    pos = file.Length;
                    continue;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0 || channels == 0) throw new InvalidDataException("PNG without a header");

        int stride = width * channels;
        // Each row carries one filter byte before its samples: an RGB picture 2 wide has a stride
        // of 6 and rows of 7 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, so it repeats until the buffer is
                // full; zero means the stream ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG pixel data too short");
                read += n;
            }
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = pixels.AsSpan(y * stride, stride);
            // The row above is read from the finished output, not from the filtered input, so rows
            // must be decoded from the top down.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are left, above and above-left, one whole pixel apart; those
                // outside the picture count as 0.
                int a = i >= channels ? outLine[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + ((a + b) >> 1),
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
                // The cast keeps the low eight bits, as the filters need: 250 + 10 gives 4.
                outLine[i] = (byte)v;
            }
        }

        if (channels == 4) return new PngImage(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += 3, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = 255;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 50, b = 60 and c = 52, p is 58 and the distances are 8, 2 and 6, so b wins.
        // Ties go to a, then b.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
