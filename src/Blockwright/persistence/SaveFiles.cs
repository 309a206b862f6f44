using System.Security.Cryptography;
using System.Text;
using Blockwright.Platform;

namespace Blockwright.Persistence;

/// <summary>What a flushed temporary file holds: its length and a checksum of its bytes.</summary>
public readonly record struct FileSeal(long Length, string Sha256);

/// <summary>
/// The file side of a save. A file is never written in place: its lines go to a temporary file
/// beside it, flushed to the disk, and only then moved into place (see <see cref="SavePair"/>). A
/// save file is read only when it is a plain file of sane size, and line by line, so nothing found
/// at its name can hang the game or run it out of memory.
/// </summary>
public static class SaveFiles
{
    public const string WorldFileName = "obdata.txt";
    public const string ObjectsFileName = "npcdata.txt";
    public const string TempSuffix = ".tmp";

    /// <summary>Far above any world a player builds (3 million edits take 60 MB), and small enough to read.</summary>
    public const long MaxFileBytes = 256L << 20;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes the lines, each ended by the platform's line end, into path + ".tmp", flushes it to
    /// the disk and returns its seal. A write that fails on the way (a full disk) removes the
    /// temporary file before the fault goes on.
    /// </summary>
    /// <param name="step">Told of the half-written file, for tests that stop a save there.</param>
    public static FileSeal WriteTemp(string path, IReadOnlyList<string> lines, Action<string>? step = null)
    {
        string temp = path + TempSuffix;
        // Whatever stands at the temporary name (a file left by a killed save, or a link planted
        // there) is removed, never written through; the file is then made anew, and a folder in the
        // way fails the save.
        RemoveFileOrLink(temp);
        bool made = false;
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read))
            {
                made = true;
                using var writer = new StreamWriter(file, Utf8, 1 << 16);
                string end = Environment.NewLine;
                for (int i = 0; i < lines.Count; i++)
                {
                    if (step != null && i == lines.Count / 2)
                    {
                        writer.Flush();
                        step(Path.GetFileName(temp) + " half written");
                    }
                    writer.Write(lines[i]);
                    writer.Write(end);
                }
                writer.Flush();
                file.Flush(flushToDisk: true);
            }
            return SealOf(temp) ?? throw new IOException($"{temp} is gone after it was written");
        }
        catch when (made)
        {
            Discard(temp);
            throw;
        }
    }

    /// <summary>The seal of a plain file at the path (not a link), or null when there is none.</summary>
    public static FileSeal? SealOf(string path)
    {
        var facts = FileProbe.Of(path);
        if (facts.Kind != FileKind.Regular || facts.IsLink) return null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return new FileSeal(file.Length, Convert.ToHexStringLower(SHA256.HashData(file)));
    }

    /// <summary>True when something stands at the path: a file, a folder, or a link (even one that leads nowhere).</summary>
    public static bool Taken(string path)
    {
        var facts = FileProbe.Of(path);
        return facts.Kind != FileKind.Missing || facts.IsLink;
    }

    /// <summary>Deletes a file or a link (the link itself, not what it points to) at the path; a folder stays.</summary>
    public static void RemoveFileOrLink(string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget != null || entry.Exists) File.Delete(path);
    }

    /// <summary>Removes a file left by a save that did not finish; never fails.</summary>
    public static void Discard(string? path)
    {
        if (path == null) return;
        try { RemoveFileOrLink(path); }
        catch (Exception e) when (IsFileFault(e)) { }
    }

    /// <summary>
    /// Why the save file at the path must not be read: null for a plain file of at most
    /// <see cref="MaxFileBytes"/> (a link to one included), else a short reason. A FIFO would hang
    /// the read for ever and a device never ends.
    /// </summary>
    public static string? Refusal(string path, out long size)
    {
        var facts = FileProbe.Of(path);
        size = facts.Size;
        return facts.Kind switch
        {
            FileKind.Missing => "is missing",
            FileKind.Directory => "is a folder, not a file",
            FileKind.Special => facts.IsLink ? "is a link to a FIFO, a device or a socket" : "is a FIFO, a device or a socket",
            FileKind.Unknown => "cannot be looked at",
            _ when facts.Size > MaxFileBytes => $"is larger than {MaxFileBytes >> 20} MB",
            _ => null,
        };
    }

    /// <summary>
    /// Opens a save file for reading line by line (a line feed, a carriage return plus line feed or
    /// a lone carriage return end a line), after <see cref="Refusal"/> let it pass. A file that grows
    /// past the limit while it is read fails the read there.
    /// </summary>
    public static StreamReader OpenLines(string path, out long size)
    {
        string? why = Refusal(path, out size);
        if (why != null) throw new IOException("not read: it " + why);
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return new StreamReader(new LimitedStream(file, MaxFileBytes), Utf8, detectEncodingFromByteOrderMarks: true, 1 << 16);
    }

    /// <summary>Every line of a save file, for small files and tests; the game reads them as a stream.</summary>
    public static List<string> ReadLines(string path)
    {
        using var reader = OpenLines(path, out _);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    /// <summary>The faults a file operation may meet on an ordinary machine: what a save or a load catches.</summary>
    public static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;

    /// <summary>A read-only view of a stream that fails once more than a limit of bytes came through; it tells how far the read is.</summary>
    public sealed class LimitedStream(Stream inner, long limit) : Stream
    {
        private long read;

        /// <summary>Bytes handed out so far; read from any thread for a progress figure.</summary>
        public long Position64 => Interlocked.Read(ref read);

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            long now = Interlocked.Add(ref read, n);
            if (now > limit) throw new IOException($"grew larger than {limit >> 20} MB while it was read");
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => Position64; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
