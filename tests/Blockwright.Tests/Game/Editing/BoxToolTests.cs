using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

/// <summary>The box tool in the real game, in builder mode with the mouse free: the frame of the box being marked, its size, and ways out.</summary>
public class BoxToolTests
{
    private static readonly Vector2 Near = new(640, 150), Far = new(800, 230);
    private static readonly Vector2 Sky = new(640, 710);

    private static GameSceneFixture Builder()
    {
        var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var mover = game.Core.player!.GetComponent<CharacterController>()!;
        var streamer = game.Core.GetComponent<ChunkManager>()!;
        Assert.True(game.Host.RunUntil(() => mover.isGrounded && streamer.chunk_spawn_list.Count == 0, 900), "the disc is built and the player has landed");
        game.Host.Frames(30);
        MyBuilder.instance!.edit_mode = true;
        return game;
    }

    private static void Tap(GameSceneFixture game, Key key)
    {
        game.Engine.Input.Press(key);
        game.Host.Frames(1);
        game.Engine.Input.Release(key);
        game.Host.Frames(1);
    }

    /// <summary>Rests the pointer on a screen point and returns the free cell in front of the face it shows.</summary>
    private static Vector3 PointAt(GameSceneFixture game, Vector2 screen)
    {
        game.Engine.Input.SetPointer(Input.MouseId, screen, false);
        game.Host.Frames(1);
        var ray = game.Engine.Scene.MainCamera!.ScreenPointToRay(screen);
        Assert.True(game.Engine.Physics.Raycast(ray, out var hit, 40f), $"the pointer at {screen} shows no ground");
        var p = hit.point + hit.normal / 2f;
        return new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
    }

    private static SceneObject Frame(GameSceneFixture game) => game.Object("box_frame");
    private static Text Size(GameSceneFixture game) => game.Object("box_size").GetComponent<Text>()!;

    /// <summary>The frame stands on the box's lowest cell and its bars reach round every cell of it.</summary>
    private static void AssertFrames(GameSceneFixture game, Vector3 a, Vector3 b)
    {
        var lo = Vector3.Min(a, b);
        var size = Vector3.Max(a, b) - lo + Vector3.One;
        var frame = Frame(game);
        Assert.True(frame.activeSelf);
        Assert.Equal(lo, frame.transform.position);
        var bounds = frame.GetComponent<MeshRenderer>()!.mesh!.bounds;
        Assert.True(Vector3.Distance(bounds.center, size / 2) < 1e-3f, $"{bounds.center} for a box of {size}");
        Assert.True(bounds.size.X > size.X && bounds.size.X < size.X + 0.5f, $"{bounds.size} for a box of {size}");
        Assert.Equal($"{size.X} × {size.Y} × {size.Z}", Size(game).text);
        Assert.True(Size(game).gameObject.activeSelf);
    }

    [Fact]
    public void TheFrameRunsFromTheFirstCornerToTheAimedCellThenToTheSecondCorner()
    {
        using var game = Builder();
        var builder = MyBuilder.instance!;
        Assert.False(Frame(game).activeSelf);

        var first = PointAt(game, Near);
        Tap(game, Key.X);
        AssertFrames(game, first, first);
        var second = PointAt(game, Far);
        Assert.NotEqual(first, second);
        AssertFrames(game, first, second);

        Tap(game, Key.X);
        Assert.Equal(2, builder.aim_stage);
        PointAt(game, Near);
        AssertFrames(game, first, second);
        // Nudging the second corner moves the frame with it.
        Tap(game, Key.PageUp);
        AssertFrames(game, first, second + Vector3.UnitY);

        Tap(game, Key.Alpha2);
        Assert.Equal(0, builder.aim_stage);
        Assert.False(Frame(game).activeSelf);
        Assert.False(Size(game).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(Key.Escape, 1)]
    [InlineData(Key.Escape, 2)]
    [InlineData(Key.X, 1)] // on the first corner again
    [InlineData(Key.X, 2)]
    public void EscapeOrXOnTheFirstCornerClearsTheCornersAndNothingElse(Key key, int stage)
    {
        using var game = Builder();
        var builder = MyBuilder.instance!;
        PointAt(game, Near);
        Tap(game, Key.X);
        if (stage == 2)
        {
            PointAt(game, Far);
            Tap(game, Key.X);
        }
        Assert.Equal(stage, builder.aim_stage);
        int records = game.Editor.changes.Count;

        PointAt(game, Near);
        Tap(game, key);
        Assert.Equal(0, builder.aim_stage);
        Assert.Null(game.Engine.Scene.Find(MyBuilder.Aim1Name));
        Assert.Null(game.Engine.Scene.Find(MyBuilder.Aim2Name));
        Assert.False(Frame(game).activeSelf);
        Assert.Equal(records, game.Editor.changes.Count);
        // Escape went to the corners, not to the panels.
        Assert.Equal("pnl_running", game.Panels.curr_pnl);

        // With no corner left, Escape asks whether to leave again, and X marks afresh.
        Tap(game, Key.Escape);
        Assert.Equal("pnl_exit", game.Panels.curr_pnl);
    }

    [Fact]
    public void XAtTheSkyMarksNothingAndSaysSoWhileKeypad0StillMarksTheOrigin()
    {
        using var game = Builder();
        var builder = MyBuilder.instance!;
        game.Engine.Input.SetPointer(Input.MouseId, Sky, false);
        game.Host.Frames(1);
        Assert.False(game.Engine.Physics.Raycast(game.Engine.Scene.MainCamera!.ScreenPointToRay(Sky), out _, 1000f), "the pointer shows the sky");

        Tap(game, Key.X);
        Assert.Equal(0, builder.aim_stage);
        Assert.Null(game.Engine.Scene.Find(MyBuilder.Aim1Name));
        Assert.Contains("nothing in reach to mark", Blockwright.Tests.Game.Persistence.SavesTests.Shown(game));

        Tap(game, Key.Keypad0);
        Assert.Equal(1, builder.aim_stage);
        Assert.Equal(new Vector3(-0.5f), builder.aim1);
    }

    [Fact]
    public void ABoxOfOverAMillionCellsFillsOnlyWhenAskedTwice()
    {
        using var game = Builder();
        var builder = MyBuilder.instance!;
        var hint = game.Object("corner_hint").GetComponent<Text>()!;
        PointAt(game, Near);
        Tap(game, Key.X);
        PointAt(game, Far);
        Tap(game, Key.X);
        // Stretch the box far out: 361 × 11 × 361 cells, from near the player to beyond the world made so far.
        builder.aim1 = new Vector3(-60, 30, -60);
        builder.aim2 = new Vector3(300, 40, 300);
        int records = game.Editor.changes.Count;

        Tap(game, Key.Alpha3);
        Assert.Equal(records, game.Editor.changes.Count);
        Assert.Equal(2, builder.aim_stage);
        Assert.Contains("1,433,531 cells", hint.text);

        // Another block asks again for itself; the same one twice fills (as far as the world is made).
        Tap(game, Key.Alpha4);
        Assert.Equal(records, game.Editor.changes.Count);
        Tap(game, Key.Alpha4);
        Assert.Equal(0, builder.aim_stage);
        Assert.True(game.Editor.changes.Count > records);
        Assert.DoesNotContain("cells", hint.text);
    }
}
