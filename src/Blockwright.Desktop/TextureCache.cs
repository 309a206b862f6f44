// GPU copies of the game's CPU textures, uploaded again when a texture's version changes.
using Raylib_cs;
using GameTexture = Blockwright.Platform.Texture;

namespace Blockwright.Desktop;

/// <summary>Keeps one GPU texture per game texture, freed when unused for a while. The game's textures hold the top row first, which
/// is also the order OpenGL takes them in, so v = 0 samples the top row and nothing is flipped.</summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D gpu;
        public int version;
        public bool pointFilter;
        public long lastUsedFrame;
    }

    /// <summary>Pictures made now and then (captures, icons) must not pile up on the GPU.</summary>
    private const int GraceFrames = 600;

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> stale = new();
    private long frame;

    /// <summary>A plain white texture for materials without one.</summary>
    public Texture2D White { get; private set; }

    public unsafe TextureCache()
    {
        uint white = 0xFFFFFFFF;
        White = Load(&white, 1, 1, true);
    }

    public unsafe Texture2D Get(GameTexture? texture)
    {
        if (texture == null || texture.width <= 0 || texture.height <= 0) return White;
        if (texture.pixels.Length < texture.width * texture.height * 4) return White;
        if (entries.TryGetValue(texture.Id, out var e))
        {
            e.lastUsedFrame = frame;
            if (e.version == texture.Version && e.pointFilter == texture.pointFilter) return e.gpu;
            if (e.gpu.Width == texture.width && e.gpu.Height == texture.height)
            {
                fixed (byte* p = texture.pixels) Raylib.UpdateTexture(e.gpu, p);
                if (e.gpu.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.gpu);
            }
            else
            {
                Raylib.UnloadTexture(e.gpu);
                fixed (byte* p = texture.pixels) e.gpu = Load(p, texture.width, texture.height, texture.pointFilter);
            }
            if (e.pointFilter != texture.pointFilter) SetFilter(e.gpu, texture.pointFilter);
            e.version = texture.Version;
            e.pointFilter = texture.pointFilter;
            return e.gpu;
        }
        e = new Entry { version = texture.Version, pointFilter = texture.pointFilter, lastUsedFrame = frame };
        fixed (byte* p = texture.pixels) e.gpu = Load(p, texture.width, texture.height, texture.pointFilter);
        entries[texture.Id] = e;
        return e.gpu;
    }

    /// <summary>Call once per frame after drawing: counts frames and frees textures not drawn lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (id, e) in entries)
            if (frame - e.lastUsedFrame > GraceFrames) stale.Add(id);
        foreach (var id in stale)
        {
            Raylib.UnloadTexture(entries[id].gpu);
            entries.Remove(id);
        }
    }

    private static unsafe Texture2D Load(void* pixels, int width, int height, bool pointFilter)
    {
        uint id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Pixel-art textures of power-of-two tiles (the atlas) get mipmaps: far terrain stops
        // shimmering, and since every mip texel covers whole aligned blocks of pixels, tiles never
        // bleed into each other. Sampling stays nearest within a level.
        if (pointFilter && IsPowerOfTwo(width) && IsPowerOfTwo(height) && width > 1) Raylib.GenTextureMipmaps(ref t);
        SetFilter(t, pointFilter);
        // Clamp so that tiles on the atlas border never pick up the opposite border.
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    private static void SetFilter(Texture2D t, bool point) =>
        Raylib.SetTextureFilter(t, point ? TextureFilter.Point : TextureFilter.Bilinear);

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.gpu);
        entries.Clear();
        Raylib.UnloadTexture(White);
    }
}
