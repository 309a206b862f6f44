/*
 * Checks that an Animator keeps float parameters by name, and that a PartMotion on a child turns
 * that child by the "speed" parameter of the animator above it. Model builds the pair and runs one
 * frame at speed zero. The tests then set the speed, run frames and compare the part's Angle, and
 * for a swing its rotation too.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Platform.Animation;

/// <summary>Animator parameters and the parts of a model that move with them.</summary>
public class AnimatorTests
{
    private static (Animator animator, PartMotion part) Model(TestEngine t, MotionKind kind)
    {
        var root = t.Engine.CreateObject("model");
        var animator = root.AddComponent<Animator>();
        var child = root.AddChild("part", new Vector3(0, 1, 0));
        // Set before the first frame so that the rest pose is not the identity; a motion that
        // replaced the pose instead of adding to it would lose this lean.
        child.transform.localRotation = Euler.FromEuler(0, 0, 10);
        var part = child.AddComponent<PartMotion>();
        part.kind = kind;
        part.amplitude = 30f;
        part.rate = kind == MotionKind.Spin ? 90f : 6f;
        part.fullAt = 1f;
        t.Frames(1);
        return (animator, part);
    }

    [Fact]
    public void ParametersAreNamedAndStartAtZero()
    {
        using var t = new TestEngine();
        var animator = t.Engine.CreateObject("m").AddComponent<Animator>();
        Assert.Equal(0f, animator.GetFloat("speed"));
        animator.SetFloat("speed", 2.5f);
        animator.SetFloat("turn", -1f);
        Assert.Equal((2.5f, -1f), (animator.GetFloat("speed"), animator.GetFloat("turn")));
        Assert.Equal(2.5f, animator.GetFloat(animator.Slot("speed")));
    }

    [Fact]
    public void ASwingRestsAtZeroAndSwingsBothWaysWithinItsAmplitude()
    {
        using var t = new TestEngine();
        var (animator, part) = Model(t, MotionKind.Swing);
        var rest = part.transform.localRotation;
        t.Frames(30);
        Assert.Equal(0f, part.Angle);
        Assert.Equal(rest, part.transform.localRotation);

        animator.SetFloat("speed", 1f);
        var angles = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            t.Frames(1);
            angles.Add(part.Angle);
        }
        Assert.All(angles, a => Assert.InRange(a, -30.001f, 30.001f));
        Assert.True(angles.Min() < -25f && angles.Max() > 25f);
        // The part turns about its axis from its own rest pose: the 10 degree lean stays under the swing.
        var swing = Quaternion.Inverse(rest) * part.transform.localRotation;
        // Undoing the rest rotation leaves only the motion, which must be a turn of Angle degrees
        // about the part's own x axis. The dot product is taken without its sign because q and -q
        // are the same rotation.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, part.Angle * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(swing, expected)) > 0.99999f);

        // At a walk slower than full the swing narrows.
        animator.SetFloat("speed", 0.25f);
        // Angles near 30 from the full swing would otherwise hide the narrower maximum.
        angles.Clear();
        for (int i = 0; i < 400; i++)
        {
            t.Frames(1);
            angles.Add(MathF.Abs(part.Angle));
        }
        // With fullAt at 1, a speed of 0.25 allows a quarter of the 30 degrees, 7.5; the lower
        // bound shows that the part still swings.
        Assert.InRange(angles.Max(), 6f, 7.6f);
    }

    [Fact]
    public void ASpinTurnsInProportionToTheParameter()
    {
        using var t = new TestEngine();
        var (animator, part) = Model(t, MotionKind.Spin);
        animator.SetFloat("speed", 2f);
        t.Frames(30, 0.01f);
        // 90 degrees per unit per second, at 2 units, for 0.3 s.
        Assert.Equal(54f, part.Angle, 2);
        animator.SetFloat("speed", 0f);
        t.Frames(30, 0.01f);
        // At zero speed a spin holds the angle it has reached.
        Assert.Equal(54f, part.Angle, 2);
    }
}
