/*
 * Checks when SightPlan reuses its plan and when it builds a new one. Planned makes a first plan
 * in which a hill hides a box of land behind it. One test then repeats the same inputs and expects
 * no work. The other changes one input at a time and expects both a new plan and a box that is no
 * longer hidden.
 */
using System.Numerics;
using Blockwright.Desktop.Drawing;

namespace Blockwright.Tests.Desktop.Drawing;

public class SightPlanTests
{
    /// <summary>A hill 16 × 16 blocks high to 20 on the near side; a box of low land 40 blocks behind it on the far side.</summary>
    private sealed class Land : SightPlan.ISource
    {
        public bool hill;
        public Vector4? ground;
        /// <summary>
        /// The box index comes from the horizon and is rewritten whenever the land is handed over,
        /// so Hidden must be asked with the value from the latest plan. The handed count shows
        /// whether a plan really asked the land again.
        /// </summary>
        public int version, box = -1, handed;
        public int SightVersion => version;

        public void AddSight(Horizon horizon)
        {
            handed++;
            if (hill) horizon.AddOccluder(0, 0, 16, 16, LandOccluders.Floor, 20);
            if (ground is { } g) box = horizon.AddBox(g.X, g.Y, g.Z, g.W);
        }
    }

    /// <summary>
    /// From height 6.6, the line to the box's top at 12 passes the hill at about 10, well under its
    /// 20, so the box starts out hidden.
    /// </summary>
    private static readonly Vector3 Eye = new(7.3f, 6.6f, -40.7f);

    /// <summary>
    /// Up is fixed to the Y axis, so forward must be level; a vertical one would make the cross
    /// product zero and the right vector NaN.
    /// </summary>
    private static ViewCone Looking(Vector3 eye, Vector3 forward) =>
        new(eye, forward, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)), Vector3.UnitY, 0.6f, 16f / 9f, 1000f);

    private static (SightPlan plan, Land near, Land far) Planned(out bool hidden)
    {
        var plan = new SightPlan();
        var near = new Land { hill = true };
        var far = new Land { ground = new Vector4(2, 40, 14, 56) };
        Assert.True(plan.Plan(Looking(Eye, Vector3.UnitZ), near, far));
        hidden = plan.horizon.Hidden(far.box, 1f, 12f);
        return (plan, near, far);
    }

    [Fact]
    public void APlanStandsWhileNothingItCameFromChanges()
    {
        var (plan, near, far) = Planned(out bool hidden);
        Assert.True(hidden);
        for (int i = 0; i < 3; i++) Assert.False(plan.Plan(Looking(Eye, Vector3.UnitZ), near, far));
        Assert.Equal((1, 1, 1), (plan.Plans, near.handed, far.handed));
        Assert.True(plan.horizon.Hidden(far.box, 1f, 12f));
    }

    [Theory]
    [InlineData("the eye rises high over the hill")]
    [InlineData("the view turns away from the hill")]
    [InlineData("the hill is dug away")]
    [InlineData("the far land's box moves out past the hill's side")]
    [InlineData("the hill's land is gone from the view")]
    public void AChangeOfEyeViewOrLandMakesANewPlan(string change)
    {
        var (plan, near, far) = Planned(out bool hidden);
        Assert.True(hidden);
        var eye = Eye;
        var forward = Vector3.UnitZ;
        SightPlan.ISource? nearLand = near;
        switch (change)
        {
            case "the eye rises high over the hill": eye.Y = 80f; break;
            case "the view turns away from the hill": forward = -Vector3.UnitZ; break;
            // Land edits are announced through the version, so each case that alters a field
            // raises it too.
            case "the hill is dug away": near.hill = false; near.version++; break;
            case "the far land's box moves out past the hill's side": far.ground = new Vector4(40, 40, 56, 56); far.version++; break;
            default: nearLand = null; break;
        }
        Assert.True(plan.Plan(Looking(eye, forward), nearLand, far), change);
        Assert.False(plan.horizon.Hidden(far.box, 1f, 12f), change);
    }
}
