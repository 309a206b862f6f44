using System.Numerics;
using Blockwright.Net;

namespace Blockwright.Tests.Game.Net;

/// <summary>Drawing something that moves elsewhere: behind its news, between poses, never backwards.</summary>
public class SnapshotBufferTests
{
    private static Pose At(float x, float yaw = 0f) => new(new Vector3(x, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));

    private static float Yaw(Quaternion q) => MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.X * q.X)) * 180f / MathF.PI;

    [Fact]
    public void DrawsADelayBehindTheNewsBetweenTheTwoPosesAroundThatMoment()
    {
        var b = new SnapshotBuffer();
        // A sender whose clock reads 1000 s more than ours, news 30 ms on the way, 20 poses a second
        // of walking along x at 2 blocks a second while turning 40° a second.
        for (int i = 0; i <= 20; i++)
        {
            double stamp = 1000 + i * 0.05;
            Assert.True(b.Push(stamp, At(i * 0.1f, i * 2f), stamp - 1000 + 0.03));
        }
        // Our time 1.03: the newest pose (sender 1001.0) just came; drawn 0.1 s behind it.
        Assert.True(b.TrySample(1.03, out var p));
        Assert.Equal(1.8f, p.position.X, 3);
        Assert.Equal(36f, Yaw(p.rotation), 2);
        // Half way between two sends.
        Assert.True(b.TrySample(1.055, out p));
        Assert.Equal(1.85f, p.position.X, 3);
        Assert.Equal(37f, Yaw(p.rotation), 2);
    }

    [Fact]
    public void LateAndRepeatedPosesAreDroppedAndTheDrawingNeverGoesBack()
    {
        var b = new SnapshotBuffer();
        Assert.True(b.Push(0.00, At(0), 0.00));
        Assert.True(b.Push(0.10, At(1), 0.10));
        Assert.False(b.Push(0.10, At(9), 0.11));  // a repeat
        Assert.False(b.Push(0.05, At(-5), 0.12)); // overtaken by a newer one
        Assert.True(b.Push(0.15, At(1.5f), 0.15));
        Assert.Equal(3, b.Count);
        Assert.True(b.TrySampleAt(0.05, out var p));
        Assert.Equal(0.5f, p.position.X, 4);
        Assert.True(b.TrySampleAt(0.125, out p));
        Assert.Equal(1.25f, p.position.X, 4);
    }

    [Fact]
    public void JitteredNewsStillMovesSmoothlyForward()
    {
        var b = new SnapshotBuffer();
        var random = new Random(7);
        var arrivals = new List<(double at, double stamp)>();
        for (int i = 0; i < 200; i++)
        {
            double stamp = i * 0.05;
            arrivals.Add((stamp + 0.01 + random.NextDouble() * 0.06, stamp)); // 10 to 70 ms on the way
        }
        arrivals.Sort((a, c) => a.at.CompareTo(c.at));
        int next = 0;
        float last = float.NegativeInfinity;
        for (double now = 0; now < 9.5; now += 1.0 / 60)
        {
            while (next < arrivals.Count && arrivals[next].at <= now)
            {
                b.Push(arrivals[next].stamp, At((float)arrivals[next].stamp), arrivals[next].at);
                next++;
            }
            if (!b.TrySample(now, out var p)) continue;
            Assert.True(p.position.X >= last - 1e-4f, $"went back from {last} to {p.position.X} at {now}");
            // Walking 1 block a second: drawn about delay plus the quickest trip behind.
            if (now > 1) Assert.InRange(now - p.position.X, 0.05, 0.2);
            last = p.position.X;
        }
    }

    [Fact]
    public void PastTheNewsItCarriesOnForAWhileThenWaits()
    {
        var b = new SnapshotBuffer();
        b.Push(0.0, At(0), 0.0);
        b.Push(0.05, At(0.1f), 0.05);
        Assert.True(b.TrySampleAt(0.15, out var p));
        Assert.Equal(0.3f, p.position.X, 4); // 2 blocks a second, carried on
        Assert.True(b.TrySampleAt(5.0, out p));
        Assert.Equal(0.1f + 2f * SnapshotBuffer.DefaultExtrapolation, p.position.X, 4);
        Assert.True(b.TrySampleAt(-3, out p));
        Assert.Equal(0f, p.position.X); // before the oldest: held there
    }

    [Fact]
    public void AJumpIsTakenAtOnceNotSpreadOut()
    {
        var b = new SnapshotBuffer();
        b.Push(0.0, At(0), 0.0);
        b.Push(0.05, At(100), 0.05);
        Assert.True(b.TrySampleAt(0.025, out var p));
        Assert.Equal(0f, p.position.X);
        Assert.True(b.TrySampleAt(0.2, out p));
        Assert.Equal(100f, p.position.X); // and not carried on either
    }

    [Theory]
    [InlineData(double.NaN, 0f, 1f)]
    [InlineData(double.PositiveInfinity, 0f, 1f)]
    [InlineData(0.2, float.NaN, 1f)]
    [InlineData(0.2, float.PositiveInfinity, 1f)]
    [InlineData(0.2, 0f, 0f)] // no rotation at all
    [InlineData(0.2, 0f, float.NaN)]
    public void PosesThatAreNotNumbersAreDropped(double stamp, float x, float w)
    {
        var b = new SnapshotBuffer();
        b.Push(0.1, At(0), 0.1);
        Assert.False(b.Push(stamp, new Pose(new Vector3(x, 0, 0), new Quaternion(0, 0, 0, w)), 0.2));
        Assert.Equal(1, b.Count);
        Assert.True(b.TrySampleAt(0.2, out var p));
        Assert.Equal(0f, p.position.X);
    }

    [Fact]
    public void ItKeepsTheNewestWhenFullAndBeginsAfreshWhenTheSenderStartsAgain()
    {
        var b = new SnapshotBuffer();
        Assert.False(b.TrySample(0, out _));
        for (int i = 0; i < 100; i++) b.Push(500 + i * 0.05, At(i), i * 0.05);
        Assert.Equal(SnapshotBuffer.Capacity, b.Count);
        Assert.True(b.TrySampleAt(500 + 98.5 * 0.05, out var p));
        Assert.Equal(98.5f, p.position.X, 3);
        // The sender's clock starts from nothing again (it rejoined): its old poses would hold it forever.
        Assert.True(b.Push(0.0, At(-7), 5.1));
        Assert.Equal(1, b.Count);
        Assert.True(b.TrySample(5.2, out p));
        Assert.Equal(-7f, p.position.X);
    }
}
