// One frame's lines of sight over all the land, shared by the disc's regions and the far land, and kept while nothing they came from changes.
using System.Numerics;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// The <see cref="Horizon"/> the renderer leaves hidden land out by. The disc's chunks and the far
/// land both hide what lies behind them, so both hand their land and their boxes to one horizon,
/// which is swept once. Standing still it is not swept at all: the plan stands while the eye, the
/// view and every source's land stay as they were, and each source says when its land changed by
/// counting up its <see cref="ISource.SightVersion"/>.
/// </summary>
public sealed class SightPlan
{
    /// <summary>Land that hides, and boxes that may be hidden.</summary>
    public interface ISource
    {
        /// <summary>Changes whenever the land or the boxes <see cref="AddSight"/> would hand over change.</summary>
        int SightVersion { get; }

        /// <summary>Hands over the land as occluders and asks for the boxes it will test, keeping their numbers.</summary>
        void AddSight(Horizon horizon);
    }

    public readonly Horizon horizon = new();
    private Vector3 eye = new(float.NaN), forward, right, up;
    private float tanH, tanV;
    private ISource? near, far;
    private int nearVersion, farVersion;

    /// <summary>Times the horizon was swept, for tests and figures.</summary>
    public int Plans { get; private set; }

    /// <summary>Makes this frame's horizon from both sources (either may be missing) unless the last one still holds; true when it was made anew.</summary>
    public bool Plan(in ViewCone view, ISource? nearLand, ISource? farLand)
    {
        int nv = nearLand?.SightVersion ?? 0, fv = farLand?.SightVersion ?? 0;
        if (view.position == eye && view.forward == forward && view.right == right && view.up == up
            && view.tanH == tanH && view.tanV == tanV
            && ReferenceEquals(nearLand, near) && ReferenceEquals(farLand, far) && nv == nearVersion && fv == farVersion) return false;
        (eye, forward, right, up, tanH, tanV) = (view.position, view.forward, view.right, view.up, view.tanH, view.tanV);
        (near, far, nearVersion, farVersion) = (nearLand, farLand, nv, fv);
        horizon.Begin(view.position, LandOccluders.Floor);
        horizon.LookAlong(view.forward, view.right, view.up, view.tanH, view.tanV);
        nearLand?.AddSight(horizon);
        farLand?.AddSight(horizon);
        horizon.Solve();
        Plans++;
        return true;
    }
}
