using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.Player;

/// <summary>
/// Keeps the player inside <see cref="WorldBounds"/>: held at the edge of the world beyond it, and
/// put back where it last stood when its position or turn stops being a number (a bad step would
/// otherwise carry the camera, the streaming and every later step with it). Checked after the
/// physics steps and again after everything else of the frame has moved it.
/// </summary>
public sealed class PlayerBounds : Behaviour
{
    public Vector3 last_good;
    public Quaternion last_good_rotation = Quaternion.Identity;
    [NotCloned] private bool reported;

    public override void Start()
    {
        last_good = WorldBounds.Keep(transform.position, last_good);
        if (WorldBounds.IsFinite(transform.rotation)) last_good_rotation = transform.rotation;
    }

    public override void Update() => Check();
    public override void LateUpdate() => Check();

    public void Check()
    {
        var t = transform;
        var p = t.position;
        var kept = WorldBounds.Keep(p, last_good);
        bool broken = !WorldBounds.IsFinite(p);
        if (kept != p) t.position = kept;
        last_good = kept;

        if (WorldBounds.IsFinite(t.rotation)) last_good_rotation = t.rotation;
        else
        {
            t.rotation = last_good_rotation;
            broken = true;
        }
        if (!broken) return;

        // What moved it there would do it again at the next step: clear the controller's state too.
        var fp = GetComponent<FPController>();
        if (fp != null)
        {
            if (!WorldBounds.IsFinite(fp.m_MoveDir)) fp.m_MoveDir = Vector3.Zero;
            if (!WorldBounds.IsFinite(fp.m_CharacterTargetRot)) fp.m_CharacterTargetRot = t.localRotation;
            var cam = fp.m_Camera?.transform;
            if (!WorldBounds.IsFinite(fp.m_CameraTargetRot)) fp.m_CameraTargetRot = cam != null && WorldBounds.IsFinite(cam.localRotation) ? cam.localRotation : Quaternion.Identity;
            if (cam != null && !WorldBounds.IsFinite(cam.localRotation)) cam.localRotation = fp.m_CameraTargetRot;
        }
        if (!reported) Engine.Log.Write($"player position or turn was not a number; back at {last_good}");
        reported = true;
    }
}
