using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Platform.UI;

namespace Blockwright.Editing;

/// <summary>
/// The aim ray shared by block editing, the corner markers and the cursor: from the main camera
/// through the pointer in builder mode (reaching five times as far, since the player then aims
/// at anything on screen) and through the crosshair otherwise.
/// </summary>
public static class AimRay
{
    /// <summary>How much farther builder mode reaches than the crosshair.</summary>
    public const float BuilderReach = 5f;

    /// <summary>
    /// The screen point aimed at: the pointer in builder mode, else the crosshair's centre. A
    /// captured mouse has no pointer of its own on screen, so then the crosshair is the aim in both modes.
    /// </summary>
    public static Vector2 ScreenPoint(Engine engine, bool builderMode, SceneObject? crosshair)
    {
        if (builderMode && !engine.Input.cursorLocked) return engine.Input.mousePosition;
        var rect = crosshair?.GetComponent<RectTransform>();
        if (rect != null && rect.TryGetScreenRect(out var r)) return r.center;
        // No crosshair in this scene: aim where it would stand, the middle of the screen.
        return new Vector2(engine.Screen.width / 2f, engine.Screen.height / 2f);
    }

    /// <summary>Casts the aim ray against the scene's colliders; false when there is no camera or nothing within reach.</summary>
    public static bool Cast(Engine engine, bool builderMode, SceneObject? crosshair, float rayLength, out RaycastHit hit)
    {
        hit = default;
        var camera = engine.Scene.MainCamera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(ScreenPoint(engine, builderMode, crosshair));
        float reach = builderMode ? rayLength * BuilderReach : rayLength;
        return engine.Physics.Raycast(ray, out hit, reach) && hit.gameObject != null;
    }

    /// <summary>True for what aiming treats as world geometry: a chunk or one of its transparent children.</summary>
    public static bool IsChunkGeometry(SceneObject? o) => o != null && (o.CompareTag("Chunk") || o.CompareTag("ChunkTransparent"));
}
