/*
 * Taps keys at a builder in a small world of one chunk and reads back the corner fields, the
 * marker objects and the change log. Each test makes its own nested harness, which wires the
 * builder up and runs a first frame before any key arrives. Corner keys work in either mode, while
 * block keys need builder mode; with both corners set a digit fills the box, otherwise it chooses
 * the block for the aim.
 */
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;

namespace Blockwright.Tests.Game.Editing;

/// <summary>
/// Builder mode driven by keys, frame by frame. There is no camera in these scenes, so nothing is
/// ever within reach: corners start at the origin's marker and are nudged from there.
/// </summary>
public class BuilderModeTests
{
    private sealed class Builder : IDisposable
    {
        public readonly EditFixture F = new();
        public readonly MyBuilder B;

        public Builder(bool editMode)
        {
            // This chunk covers x and z from 0 to 15, which holds the whole box that SetCorners
            // marks out.
            F.Chunk(0, 0);
            var marker = F.Engine.CreateTemplate("aim_cube");
            marker.AddComponent<AimCube>();
            // The fields are filled in while the object is still a template; only then is it
            // activated and made live, so the builder starts with its marker and block list in
            // place.
            var root = F.Engine.CreateTemplate("MyBuilder");
            B = root.AddComponent<MyBuilder>();
            B.aim_cube = marker;
            B.edit_mode = editMode;
            // The order here is the order of the digit keys: Alpha1 gives stone, Alpha3 brick and
            // Alpha5 cobblestone.
            B.block_nums = new[] { "stone", "planks", "brick", "window", "cobblestone", "lamp" }.Select(n => (int)F.Id(n)).ToArray();
            root.SetActive(true);
            F.Engine.MakeLive(root);
            F.World.Host.Frames(1);
        }

        public void Tap(Key key, int times = 1) => F.World.Host.Tap(key, times);

        public SceneObject? Marker(string name) => F.Engine.Scene.Find(name);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Keypad0SetsTheTwoCornersOneAfterTheOther()
    {
        using var t = new Builder(editMode: false);
        t.Tap(Key.Keypad0);
        // Nothing within reach: the marker stands at the origin, the corner half a cell below it.
        Assert.Equal(1, t.B.aim_stage);
        Assert.Equal(Vector3.Zero, t.Marker("aim1")!.transform.position);
        Assert.Equal(new Vector3(-0.5f), t.B.aim1);

        t.Tap(Key.Keypad0);
        Assert.Equal(2, t.B.aim_stage);
        Assert.NotNull(t.Marker("aim2"));

        // A third press neither restarts the corners nor adds a marker; the stage stays at 2.
        t.Tap(Key.Keypad0);
        Assert.Equal(2, t.B.aim_stage);
        Assert.Equal(2, t.F.Engine.Scene.Objects.Count(o => o.name is "aim1" or "aim2"));
    }

    [Fact]
    public void TheKeysNudgeOnlyTheMarkerOfTheCornerBeingSet()
    {
        using var t = new Builder(editMode: false);
        t.Tap(Key.Keypad0);
        // From -0.5 on each axis: two steps left give x = -2.5, three up give y = 2.5, one forward
        // gives z = 0.5. The marker stays half a cell above the corner on each axis.
        t.Tap(Key.Keypad4, 2);
        t.Tap(Key.PageUp, 3);
        t.Tap(Key.Keypad8);
        Assert.Equal(new Vector3(-2.5f, 2.5f, 0.5f), t.B.aim1);
        Assert.Equal(new Vector3(-2, 3, 1), t.Marker("aim1")!.transform.position);

        // The second marker starts at the origin again, not at the first one: x = -0.5 - 2 + 5 =
        // 2.5, while y and z each drop by one to -1.5.
        t.Tap(Key.Keypad0);
        t.Tap(Key.Keypad4, 2);
        t.Tap(Key.Keypad6, 5);
        t.Tap(Key.PageDown);
        t.Tap(Key.Keypad2);
        Assert.Equal(new Vector3(-2.5f, 2.5f, 0.5f), t.B.aim1);
        Assert.Equal(new Vector3(2.5f, -1.5f, -1.5f), t.B.aim2);
        Assert.Equal(new Vector3(3, -1, -1), t.Marker("aim2")!.transform.position);
    }

    /// <summary>
    /// Corners (4.5, 10.5, 7.5) and (6.5, 10.5, 5.5), the markers nudged there from the origin; the
    /// box truncates them to (4, 10, 7) and (6, 10, 5): 3 × 1 × 3 cells.
    /// </summary>
    private static void SetCorners(Builder t)
    {
        // The first corner must be nudged before the second Keypad0, because from then on the same
        // keys move the second marker. Its z is the larger one, so a fill also has to sort the
        // corners.
        t.Tap(Key.Keypad0);
        t.Tap(Key.Keypad6, 5);
        t.Tap(Key.PageUp, 11);
        t.Tap(Key.Keypad8, 8);
        t.Tap(Key.Keypad0);
        t.Tap(Key.Keypad6, 7);
        t.Tap(Key.PageUp, 11);
        t.Tap(Key.Keypad8, 6);
    }

    [Fact]
    public void ADigitKeyFillsTheBoxBetweenTheCornersAndClearsThem()
    {
        using var t = new Builder(editMode: true);
        SetCorners(t);
        t.Tap(Key.Alpha3);

        byte brick = t.F.Id("brick");
        var cells = t.F.Log.Select(c => c.pos).ToList();
        Assert.Equal(9, cells.Count);
        // The log starts at the lowest cell and ends at the highest although z was marked high to
        // low. Local positions equal world cells here because the chunk's origin is zero.
        Assert.Equal(new Vector3(4, 10, 5), cells[0]);
        Assert.Equal(new Vector3(6, 10, 7), cells[^1]);
        for (int x = 4; x <= 6; x++)
        for (int z = 5; z <= 7; z++)
            Assert.Equal(brick, t.F.At(x, 10, z));
        Assert.Equal(0, t.B.aim_stage);
        Assert.Null(t.Marker("aim1"));
        Assert.Null(t.Marker("aim2"));
    }

    [Fact]
    public void OutsideBuilderModeTheBlockKeysDoNothingButCornersStillWork()
    {
        using var t = new Builder(editMode: false);
        SetCorners(t);
        t.Tap(Key.Alpha1);
        t.Tap(Key.Backspace);
        t.Tap(Key.RightShift);
        Assert.Empty(t.F.Log);
        Assert.Equal(2, t.B.aim_stage);
        Assert.NotNull(t.Marker("aim2"));

        // Switching the mode keeps the corners, so the box marked before it is still there to
        // fill.
        t.B.ToggleEditMode();
        t.Tap(Key.Alpha1);
        Assert.Equal(9, t.F.Log.Count);
        Assert.All(t.F.Log, c => Assert.Equal(t.F.Id("stone"), c.block));
    }

    [Fact]
    public void WithoutCornersADigitKeyPicksTheBlockAndPlacesAtTheAim()
    {
        using var t = new Builder(editMode: true);
        t.Tap(Key.Alpha5);
        // Nothing within reach here, so nothing is placed, but the block is chosen.
        Assert.Equal(t.F.Id("cobblestone"), t.F.Editor.current_block);
        Assert.Empty(t.F.Log);
    }

    [Fact]
    public void TheCursorWaitsAtTheOriginWhileNothingIsAimedAt()
    {
        using var t = new Builder(editMode: false);
        var cursor = t.F.Engine.CreateObject("cursor");
        // Starts away from the origin, so that ending there proves the cursor was moved.
        cursor.transform.position = new Vector3(5, 5, 5);
        var root = t.F.Engine.CreateTemplate("AimCursor");
        var aim = root.AddComponent<AimCursor>();
        aim.aim_object = cursor;
        aim.adjust = new Vector3(0.5f);
        root.SetActive(true);
        t.F.Engine.MakeLive(root);
        t.F.World.Host.Frames(2);
        // The test never sets adc, so the cursor has found the editor by itself. The half-cell
        // adjust is not added while nothing is aimed at.
        Assert.Same(t.F.Editor, aim.adc);
        Assert.Equal(Vector3.Zero, cursor.transform.position);
    }
}
