/*
 * Checks where edits, corners and the cursor land when the player looks or points at blocks. Every
 * test builds an Aim, which sets up one chunk with a single stone block, a camera above it, the
 * builder and its cursor, and then runs a frame. A test moves the camera, the crosshair or the
 * pointer, calls an editor operation, and reads back the grid or the edit log. Look only moves the
 * camera, so the cursor needs another frame to follow.
 */
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Platform.UI;

namespace Blockwright.Tests.Game.Editing;

/// <summary>
/// Aiming with real ray casts at chunks built by the real chunk behaviour: a camera placed by the
/// test looks at a block standing in open air, and the operations aim through the crosshair
/// (the middle of the 1280 × 720 screen unless a test moves it) or, in builder mode, the pointer.
/// </summary>
public class AimingTests
{
    private const int S = EditFixture.Sky;
    /// <summary>
    /// The block's lowest corner: it fills x 4 to 5, y S to S + 1 and z 7 to 8, so adding 0.5 on
    /// each axis gives its centre.
    /// </summary>
    private static readonly Vector3 Block = new(4, S, 7);

    private sealed class Aim : IDisposable
    {
        public readonly EditFixture F = new();
        public readonly Camera Camera;
        public readonly MyBuilder Builder;
        public readonly SceneObject Cursor;

        public Aim()
        {
            F.Chunk(0, 0);
            F.Editor.ray_length = 8;
            F.Put((int)Block.X, (int)Block.Y, (int)Block.Z, "stone");
            var eye = F.Engine.CreateObject("MainCamera");
            eye.tag = "MainCamera";
            Camera = eye.AddComponent<Camera>();
            // Looking straight down on the block from a little above.
            Look(Block + new Vector3(0.5f, 5f, 0.5f), 90, 0);

            var marker = F.Engine.CreateTemplate("aim_cube");
            marker.AddComponent<AimCube>();
            Cursor = F.Engine.CreateObject("cursor");
            // The builder and cursor get their fields while the root is still a template; it is
            // made live last, so they find everything set when they first run.
            var root = F.Engine.CreateTemplate("MyBuilder");
            Builder = root.AddComponent<MyBuilder>();
            Builder.aim_cube = marker;
            Builder.ray_length = 8;
            var cursor = root.AddComponent<AimCursor>();
            cursor.aim_object = Cursor;
            cursor.adjust = new Vector3(0.5f);
            root.SetActive(true);
            F.Engine.MakeLive(root);
            F.World.Host.Frames(1);
        }

        public void Look(Vector3 from, float pitch, float yaw) =>
            Camera.transform.SetPositionAndRotation(from, Euler.FromEuler(pitch, yaw, 0));

        public void Tap(Key key) => F.World.Host.Tap(key);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void TheCrosshairOnATopFacePlacesOnTopAndTheCornerGoesThere()
    {
        using var a = new Aim();
        a.F.Editor.current_block = a.F.Id("planks");
        // The eye is at S + 5 and the top face at S + 1, so the hit is 4 away, within the reach of
        // 8, and the new block goes to the cell at S + 1.
        a.F.Editor.AddCube();
        Assert.Equal(a.F.Id("planks"), a.F.At(4, S + 1, 7));

        // The ray now meets the planks first, so they are removed and the stone below stays, which
        // leaves the same free cell for the corner.
        a.F.Editor.DelCube();
        Assert.Equal(0, a.F.At(4, S + 1, 7));
        Assert.Equal(new Vector3(4.5f, S + 1.5f, 7.5f), a.Builder.PlaceCursor());
        a.Tap(Key.Keypad0);
        Assert.Equal(new Vector3(4.5f, S + 1.5f, 7.5f), a.F.Engine.Scene.Find("aim1")!.transform.position);
        // The marker stands at the cell's centre, but aim1 keeps the lowest corner: 4.5 becomes 4.
        Assert.Equal(new Vector3(4, S + 1, 7), a.Builder.aim1);
    }

    [Theory]
    // Seen from the −z side, the +x side and from above: the cursor always frames the aimed block.
    [InlineData(0f, 0f, -4f, 0f, 0f)]
    [InlineData(4f, 0f, 0f, 0f, -90f)]
    [InlineData(0f, 5f, 0f, 90f, 0f)]
    public void TheCursorSitsOnTheAimedBlockFromAnySide(float dx, float dy, float dz, float pitch, float yaw)
    {
        using var a = new Aim();
        a.Look(Block + new Vector3(0.5f) + new Vector3(dx, dy, dz), pitch, yaw);
        a.F.World.Host.Frames(1);
        Assert.Equal(new Vector3(4.5f, S + 0.5f, 7.5f), a.Cursor.transform.position);
    }

    [Fact]
    public void TheCursorHidesAtTheOriginWhileAThingIsInTheWay()
    {
        using var a = new Aim();
        var crate = a.F.Engine.CreateObject("crate");
        // The crate's centre is at S + 3.5, between the eye at S + 5 and the block's top at S + 1,
        // so the ray meets it before the block.
        crate.transform.position = Block + new Vector3(0.5f, 3f, 0.5f);
        crate.AddComponent<BoxCollider>();
        a.F.World.Host.Frames(1);
        Assert.Equal(Vector3.Zero, a.Cursor.transform.position);
    }

    [Fact]
    public void RemovingAndTurningAimThroughTheCrosshair()
    {
        using var a = new Aim();
        a.F.Editor.RotateCube();
        Assert.Equal(1, a.F.RotAt(4, S, 7));
        a.F.Editor.DelCube();
        Assert.Equal(0, a.F.At(4, S, 7));
        // The record of a removal has block 0 but keeps the rotation the block had, here 1 from
        // the turn before.
        Assert.Equal((new Vector3(4, S, 7), (byte)0, (byte)1), (a.F.Log[^1].pos, a.F.Log[^1].block, a.F.Log[^1].rot));
    }

    [Fact]
    public void TheCrosshairsOwnScreenPlaceIsTheAimPoint()
    {
        using var a = new Aim();
        var canvasObject = a.F.Engine.CreateObject("Canvas");
        // The reference resolution equals the screen, so an anchor of 0.1 puts the crosshair at x
        // = 128 and one of 0.5 at the middle, 640.
        canvasObject.AddComponent<Canvas>().referenceResolution = new Vector2(1280, 720);
        canvasObject.AddComponent<RectTransform>().Stretch();
        var crosshair = a.F.Engine.CreateObject("Crosshair");
        crosshair.transform.SetParent(canvasObject.transform, false);
        // The block seen from 5 above covers the middle; a crosshair far to the left misses it.
        crosshair.AddComponent<RectTransform>().Place(new Vector2(0.1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        a.F.Editor.img_crosshair = crosshair;
        a.F.Editor.current_block = a.F.Id("planks");
        a.F.Editor.AddCube();
        Assert.Equal(0, a.F.At(4, S + 1, 7));

        crosshair.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        a.F.Editor.AddCube();
        Assert.Equal(a.F.Id("planks"), a.F.At(4, S + 1, 7));
    }

    [Fact]
    public void BuilderModeAimsAlongThePointerAndReachesFiveTimesAsFar()
    {
        using var a = new Aim();
        // 20 units above: beyond the crosshair's reach of 8, within builder mode's 40.
        a.Look(Block + new Vector3(0.5f, 20f, 0.5f), 90, 0);
        a.F.Editor.current_block = a.F.Id("planks");
        a.F.Editor.AddCube();
        // The top face is 19 below the eye, so nothing is placed until builder mode lengthens the
        // reach.
        Assert.Equal(0, a.F.At(4, S + 1, 7));

        a.Builder.ToggleEditMode();
        // The pointer off to one side misses; on the block it hits.
        a.F.Engine.Input.SetPointer(Input.MouseId, new Vector2(100, 100), false);
        a.F.Editor.AddCube();
        Assert.Equal(0, a.F.At(4, S + 1, 7));
        // Projects the centre of the block's top face, so the pointer is on it whatever the
        // camera's field of view.
        var onBlock = a.Camera.WorldToScreenPoint(Block + new Vector3(0.5f, 1f, 0.5f));
        a.F.Engine.Input.SetPointer(Input.MouseId, new Vector2(onBlock.X, onBlock.Y), false);
        a.F.Editor.AddCube();
        Assert.Equal(a.F.Id("planks"), a.F.At(4, S + 1, 7));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASideFaceOnTheChunkBorderPlacesInTheNeighbourOrNowhereAtTheRim(bool neighbourExists)
    {
        using var a = new Aim();
        if (neighbourExists) a.F.Chunk(16, 0);
        // x = 15 is the last cell of the chunk at 0, so the cell in front of its +x face is x =
        // 16, which belongs to the neighbour.
        a.F.Put(15, S, 5, "stone");
        int records = a.F.Log.Count;
        // From the +x side, looking toward −x at the block's face on x = 16.
        a.Look(new Vector3(20f, S + 0.5f, 5.5f), 0, -90);
        a.F.Editor.current_block = a.F.Id("brick");
        a.F.Editor.AddCube();
        if (neighbourExists)
        {
            Assert.Equal(a.F.Id("brick"), a.F.At(16, S, 5));
            // The log holds the position inside the chunk and the chunk's origin apart: world x =
            // 16 is recorded as 0 in chunk 16.
            Assert.Equal((new Vector3(0, S, 5), new Vector2(16, 0)), (a.F.Log[^1].pos, a.F.Log[^1].chunk));
        }
        else Assert.Equal(records, a.F.Log.Count);
    }

    [Fact]
    public void NothingIsPlacedOnThePlayer()
    {
        using var a = new Aim();
        a.F.Editor.add_distance = 1.2f;
        // The free cell's centre is 1.5 above the block's base. The player is 0.4 from it here,
        // under the limit of 1.2, and 1.5 from it after the move, over the limit.
        a.F.World.Player.transform.position = Block + new Vector3(0.5f, 1.9f, 0.5f);
        a.F.Editor.AddCube();
        Assert.Equal(0, a.F.At(4, S + 1, 7));
        a.F.World.Player.transform.position = Block + new Vector3(0.5f, 3f, 0.5f);
        a.F.Editor.AddCube();
        Assert.NotEqual(0, a.F.At(4, S + 1, 7));
    }
}
