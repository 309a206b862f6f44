using System.Globalization;
using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// The function keys desktop players reach for: F1 hides the interface (it comes back by itself
/// when a panel other than the running game takes the screen), F2 saves a screenshot into the data
/// folder named by the date and time and says so, F3 shows a small overlay of frames per second,
/// position, chunk and facing.
/// </summary>
public sealed class InterfaceKeys : Behaviour
{
    /// <summary>Made invisible by F1; it keeps catching pointers, so a click still captures the mouse.</summary>
    public CanvasGroup? interface_group;
    /// <summary>Shows only while the interface does.</summary>
    public SceneObject? running_panel;
    public Text? overlay;
    public SceneObject? player;

    private const float OverlayPeriod = 0.25f;
    private float sinceOverlay;
    private int framesCounted;
    private float timeCounted;
    private float fps;

    public override void Update()
    {
        CountFrame(Time.unscaledDeltaTime);
        if (Input.GetKeyDown(Key.F1) && interface_group != null) interface_group.alpha = interface_group.alpha > 0f ? 0f : 1f;
        // A panel asking something of the player is never hidden.
        if (interface_group != null && interface_group.alpha == 0f && running_panel != null && !running_panel.activeInHierarchy)
            interface_group.alpha = 1f;
        if (Input.GetKeyDown(Key.F2)) Screenshot();
        if (Input.GetKeyDown(Key.F3) && overlay != null) overlay.gameObject.SetActive(!overlay.gameObject.activeSelf);
        if (overlay != null && overlay.gameObject.activeInHierarchy)
        {
            sinceOverlay += Time.unscaledDeltaTime;
            if (sinceOverlay >= OverlayPeriod || overlay.text.Length == 0)
            {
                sinceOverlay = 0f;
                overlay.text = player != null ? OverlayText(fps, player.transform.position, player.transform.eulerAngles.Y, ChunkEdge()) : "";
            }
        }
    }

    private void CountFrame(float dt)
    {
        framesCounted++;
        timeCounted += dt;
        if (timeCounted < 1f) return;
        fps = framesCounted / timeCounted;
        framesCounted = 0;
        timeCounted = 0f;
    }

    private static int ChunkEdge() => GameCore.instance is { chunk_x_size: > 0 } core ? core.chunk_x_size : 16;

    /// <summary>The file a screenshot taken at that moment goes to: date and time, so none overwrites another.</summary>
    public static string ScreenshotName(DateTime when) =>
        "screenshot_" + when.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    private void Screenshot()
    {
        string name = ScreenshotName(DateTime.Now);
        string path = System.IO.Path.Combine(Engine.Paths.PersistentDataPath, name);
        var core = GameCore.instance;
        Engine.Screen.RequestCapture(path, ok =>
        {
            string said = ok ? "screenshot saved: " + name : "screenshot not saved";
            Log.Write(ok ? "screenshot saved: " + path : "screenshot not saved: " + path);
            if (core != null && !core.gameObject.IsDestroyed) core.ShowMessage(said);
        });
    }

    /// <summary>The overlay's lines: frame rate, position, the chunk's origin and the compass facing.</summary>
    public static string OverlayText(float fps, Vector3 position, float yaw, int chunkEdge)
    {
        int cx = (int)MathF.Floor(position.X / chunkEdge) * chunkEdge;
        int cz = (int)MathF.Floor(position.Z / chunkEdge) * chunkEdge;
        return string.Format(CultureInfo.InvariantCulture,
            "{0:0} fps\nx {1:0.0}  y {2:0.0}  z {3:0.0}\nchunk {4} {5}\nfacing {6} ({7:0}°)",
            fps, position.X, position.Y, position.Z, cx, cz, Facing(yaw), Euler.Wrap(yaw));
    }

    /// <summary>The compass point of a yaw in degrees: 0 looks along +z (north), 90 along +x (east).</summary>
    public static string Facing(float yaw)
    {
        int quarter = (int)MathF.Floor((Euler.Wrap(yaw) + 45f) / 90f) % 4;
        return Compass[quarter];
    }

    private static readonly string[] Compass = { "north +z", "east +x", "south -z", "west -x" };
}
