using System.Numerics;
using Blockwright.Core;

namespace Blockwright.Tests.Game.Player;

public class PlayerBoundsTests
{
    private const float Inf = float.PositiveInfinity, NaN = float.NaN, Edge = WorldBounds.Limit;

    /// <summary>
    /// A player thrown beyond the world's bounds is held at their edge; one whose position stops
    /// being a number is back where it stood at the next frame, and walks on from there.
    /// </summary>
    [Theory]
    [InlineData(NaN, 1f, 0f, 0f, 0.92f, 0f)]
    [InlineData(0f, Inf, 0f, 0f, 0.92f, 0f)]
    [InlineData(0f, 1f, -Inf, 0f, 0.92f, 0f)]
    // Off the floor these fall; only where they fall matters.
    [InlineData(5e6f, 0.92f, -3e38f, Edge, NaN, -Edge)]
    [InlineData(-1_000_000.5f, 0.92f, 999_999.5f, -Edge, NaN, 999_999.5f)]
    public void ThePlayerStaysInTheWorldAndOnNumbers(float x, float y, float z, float ex, float ey, float ez)
    {
        using var w = new FlatFloor();
        w.Steps(20);
        w.Player.transform.position = new Vector3(x, y, z);
        w.Steps(1);
        var p = w.Player.transform.position;
        Assert.Equal(ex, p.X, 0.01f);
        if (!float.IsNaN(ey)) Assert.Equal(ey, p.Y, 0.05f);
        Assert.Equal(ez, p.Z, 0.01f);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("look")]
    public void AControllerGoneBadIsSetRightAndTheGameGoesOn(string what)
    {
        using var w = new FlatFloor();
        w.Steps(20);
        var before = w.Player.transform.position;
        switch (what)
        {
            case "move": w.Controller.m_MoveDir = new Vector3(NaN); break;
            case "turn": w.Controller.m_CharacterTargetRot = new Quaternion(NaN, 0, 0, 1); break;
            case "look": w.Controller.m_CameraTargetRot = new Quaternion(0, Inf, 0, 1); break;
        }
        // Any NaN reaching the mover would carry the player with it; the guard puts it back.
        w.Player.transform.position = new Vector3(NaN);
        w.Steps(3);
        Assert.True(WorldBounds.IsFinite(w.Player.transform.position));
        Assert.True(WorldBounds.IsFinite(w.Player.transform.rotation));
        Assert.True(WorldBounds.IsFinite(w.Camera.transform.rotation));
        Assert.Equal(before.X, w.Player.transform.position.X, 0.01f);
        Assert.Equal(before.Z, w.Player.transform.position.Z, 0.01f);
    }
}
