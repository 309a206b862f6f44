using System.Globalization;
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Editing;

/// <summary>
/// Shows the box the corners make before it is filled: a wire frame round every cell of it, from
/// the first corner to the aimed cell while the second is not set yet, then to the second corner;
/// and its size in cells ("12 × 3 × 8") on screen above it. The frame's mesh is made again only
/// when the box changes.
/// </summary>
public sealed class BoxFrame : Behaviour
{
    /// <summary>The frame: an object with a mesh renderer and no collider, so aiming passes through it.</summary>
    public SceneObject? frame;
    /// <summary>The size, kept above the middle of the box's top on screen.</summary>
    public Text? label;
    /// <summary>Bar thickness of a small box; bigger boxes get thicker bars, so they still show from afar.</summary>
    public float thickness = 0.06f;

    private bool shown;
    private Int3 shownLo, shownHi;

    public override void LateUpdate()
    {
        var builder = MyBuilder.instance;
        if (frame == null) return;
        if (builder == null || !TryBox(builder, out var lo, out var hi))
        {
            Hide();
            return;
        }
        if (!shown || lo != shownLo || hi != shownHi)
        {
            shown = true;
            shownLo = lo;
            shownHi = hi;
            var size = new Vector3(hi.X - lo.X + 1, hi.Y - lo.Y + 1, hi.Z - lo.Z + 1);
            float edge = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            var renderer = frame.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.mesh = MarkerMeshes.WireBox("box_frame", size, Math.Clamp(thickness + edge * 0.0015f, thickness, 0.3f));
            frame.transform.position = new Vector3(lo.X, lo.Y, lo.Z);
            if (label != null) label.text = SizeText(lo, hi);
        }
        if (!frame.activeSelf) frame.SetActive(true);
        PlaceLabel(lo, hi);
    }

    /// <summary>The box being marked: from the first corner to the aimed cell (or to itself, aimed at nothing), then to the second corner.</summary>
    public static bool TryBox(MyBuilder builder, out Int3 lo, out Int3 hi)
    {
        lo = hi = default;
        if (builder.aim_stage <= 0) return false;
        var other = builder.aim2;
        if (builder.aim_stage == 1) other = builder.TryPlaceCursor(out var centre) ? centre - new Vector3(0.5f) : builder.aim1;
        (lo, hi) = CellArithmetic.BoxBounds(builder.aim1, other);
        return true;
    }

    /// <summary>The box's edges in cells along x, y and z.</summary>
    public static string SizeText(Int3 lo, Int3 hi) => string.Create(CultureInfo.InvariantCulture,
        $"{(long)hi.X - lo.X + 1} × {(long)hi.Y - lo.Y + 1} × {(long)hi.Z - lo.Z + 1}");

    private void PlaceLabel(Int3 lo, Int3 hi)
    {
        if (label == null) return;
        var camera = Engine.Scene.MainCamera;
        var top = new Vector3((lo.X + hi.X + 1) / 2f, hi.Y + 1.4f, (lo.Z + hi.Z + 1) / 2f);
        var screen = camera?.WorldToScreenPoint(top) ?? new Vector3(0, 0, -1);
        // Behind the player the box has no place on screen to name.
        bool visible = screen.Z > 0;
        if (label.gameObject.activeSelf != visible) label.gameObject.SetActive(visible);
        // Kept in the middle band of the screen, clear of the switches along the top, the corner line
        // under them and the quick bar: up close the box's top lies far off screen anyway.
        float w = Engine.Screen.width, h = Engine.Screen.height;
        if (visible) label.GetRectTransform().position = new Vector2(Math.Clamp(screen.X, 0.15f * w, 0.85f * w), Math.Clamp(screen.Y, 0.25f * h, 0.68f * h));
    }

    private void Hide()
    {
        shown = false;
        if (frame != null && frame.activeSelf) frame.SetActive(false);
        if (label != null && label.gameObject.activeSelf) label.gameObject.SetActive(false);
    }
}
