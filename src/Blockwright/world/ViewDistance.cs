using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// How far the player sees: 64, 128, 192 or 256 blocks, kept in the preference store. The choice
/// sets the streaming disc (its radius is the distance in whole chunks) and the camera's fog and
/// far plane, so the fog closes in where the streamed land ends.
/// </summary>
public sealed class ViewDistance : Behaviour
{
    public const string PrefKey = "view_distance";
    public const int Default = 128;
    public static readonly int[] Choices = { 64, 128, 192, 256 };

    public ChunkManager? streamer;
    public Camera? view_camera;
    /// <summary>Text that names the current choice (the settings control's caption); optional.</summary>
    public Platform.UI.Text? label;
    /// <summary>The distance in blocks in effect, one of <see cref="Choices"/>.</summary>
    public int view_blocks = Default;

    /// <summary>The stored choice; the default for a missing or unknown value.</summary>
    public static int Stored(PreferenceStore prefs) => ChoiceSetting.Stored(prefs, PrefKey, Choices, Default);

    /// <summary>Side of the square neighbourhood whose disc reaches the distance: radius = blocks / edge chunks.</summary>
    public static int ChunksByChunks(int blocks, int edge) => 2 * Math.Max(1, blocks / Math.Max(1, edge)) + 1;

    /// <summary>
    /// Fog start, fog end and far plane for a distance. The disc's edge is ragged by up to a chunk,
    /// so the fog is whole half a chunk before it; it starts in the last 40 % so near land stays clear.
    /// </summary>
    public static (float start, float end, float far) Fog(int blocks, int edge)
    {
        float end = blocks - edge * 0.5f;
        return (end * 0.6f, end, blocks + 2f * edge);
    }

    /// <summary>
    /// With far land out to a horizon beyond the disc, the fog belongs to the horizon instead: whole
    /// at the horizon, beginning a good way out, so the disc and the far land next to it are fogged
    /// alike and the line between them never shows as a change of haze.
    /// </summary>
    public static (float start, float end, float far) Fog(int blocks, int edge, int horizon)
    {
        if (horizon <= blocks) return Fog(blocks, edge);
        return (horizon * 0.4f, horizon, horizon + FarRing.TileBlocks);
    }

    /// <summary>Sets the fog again (the horizon changed).</summary>
    public void Refog() => Apply(view_blocks);

    public override void Start() => Apply(Stored(Prefs));

    public override void Update()
    {
        if (GlobalVars.gamestate != GlobalVars.GAME_RUNNING || !Input.GetKeyDown(Key.F4)) return;
        Next();
        // The key works unseen, so it says what it chose; the settings control shows it in its caption.
        GameCore.instance?.ShowMessage(Message(view_blocks));
    }

    /// <summary>The next choice (after 256 comes 64 again), stored and applied.</summary>
    public void Next() => Choose(ChoiceSetting.After(Choices, view_blocks));

    /// <summary>Stores and applies a choice; a distance that is not a choice is ignored.</summary>
    public void Choose(int blocks)
    {
        if (ChoiceSetting.Store(Prefs, PrefKey, Choices, blocks)) Apply(blocks);
    }

    private void Apply(int blocks)
    {
        view_blocks = blocks;
        int edge = GameCore.instance is { chunk_x_size: > 0 } core ? core.chunk_x_size : 16;
        if (streamer != null)
        {
            int side = ChunksByChunks(blocks, edge);
            if (streamer.chunks_by_chunks != side)
            {
                streamer.chunks_by_chunks = side;
                streamer.need_refresh = true;
            }
        }
        if (view_camera != null)
        {
            var horizon = GetComponent<HorizonDistance>();
            var (start, end, far) = Fog(blocks, edge, horizon != null ? horizon.horizon_blocks : 0);
            view_camera.fogStart = start;
            view_camera.fogEnd = end;
            view_camera.farClipPlane = far;
            view_camera.discFogStart = Fog(blocks, edge).start;
        }
        if (label != null) label.text = Caption(blocks);
    }

    public static string Message(int blocks) => "view distance " + blocks.ToString(System.Globalization.CultureInfo.InvariantCulture) + " blocks";

    public static string Caption(int blocks) => "view " + blocks.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
