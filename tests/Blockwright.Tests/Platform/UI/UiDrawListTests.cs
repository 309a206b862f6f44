/*
 * Checks the list of draw commands that BuildDrawList makes from the scene: which graphics appear,
 * in what order, and with which screen rects, texture coordinates, borders and colours. Each test
 * sets up canvases and graphics, builds the list without running a frame, and reads commands by
 * index, so the order in which elements are created matters to the assertions. Where a test builds
 * twice, it passes the same list again and expects it to be refilled from index 0, not appended
 * to.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.UI.UiTestKit;

namespace Blockwright.Tests.Platform.UI;

public class UiDrawListTests
{
    [Fact]
    public void CommandsComeInCanvasOrderThenDepthFirstWithScreenRects()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var main = MakeCanvas(e, "main");
        var back = MakeCanvas(e, "back", sortingOrder: -1); // made later, drawn first
        var panel = ImageBox(main, "panel", 0, 0, 640, 360);
        ImageBox(panel, "child", 10, 20, 30, 40);
        // This element and the next two, along with the text that has no characters, must yield no
        // command: inactive, disabled, fully transparent and empty graphics are left out.
        ImageBox(main, "hidden", 0, 0, 5, 5).SetActive(false);
        ImageBox(main, "disabled", 0, 0, 5, 5).GetComponent<Image>()!.enabled = false;
        ImageBox(main, "clear", 0, 0, 5, 5).GetComponent<Image>()!.color = Color.Clear;
        var label = Box(main, "label", 100, 0, 200, 50).AddComponent<Text>();
        label.text = "Hello";
        Box(main, "empty", 0, 0, 5, 5).AddComponent<Text>();
        ImageBox(back, "sky", 0, 0, 1280, 720);
        var draw = new List<UiDrawCommand>();

        e.Ui.BuildDrawList(draw);

        // The canvas with sorting order -1 comes first. Within a canvas a parent precedes its
        // children, and siblings follow in creation order, so later commands paint over earlier
        // ones.
        Assert.Equal(new[] { "sky", "panel", "child", "label" }, draw.Select(c => c.graphic.name));
        Assert.Equal(new[] { UiDrawKind.Image, UiDrawKind.Image, UiDrawKind.Image, UiDrawKind.Text }, draw.Select(c => c.kind));
        AssertRect(new UiRect(10, 20, 30, 40), draw[2].rect);

        // Doubling both screen sides gives scale 2, so the child's rect (10, 20, 30, 40) becomes
        // (20, 40, 60, 80) in the rebuilt list.
        e.Screen.width = 2560;
        e.Screen.height = 1440;
        e.Ui.BuildDrawList(draw);
        AssertRect(new UiRect(20, 40, 60, 80), draw[2].rect);
        AssertRect(new UiRect(200, 0, 400, 100), draw[3].rect);
        Assert.Equal(28f, draw[3].fontSize); // 14 reference pixels at scale 2
    }

    [Fact]
    public void TextureCoordinatesAreGivenFromTheTopAndAsSeenOnScreen()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var canvas = MakeCanvas(e);
        var atlas = new Texture("atlas", 256, 256);
        // Tile column 5, row 2 counted from the bottom, as a block's atlas entry (5, 2) names it.
        var raw = Box(canvas, "tile", 0, 0, 64, 64);
        raw.GetRectTransform().pivot = new Vector2(0.5f, 0.5f);
        // With a centred pivot, the offset (32, 32) still puts the tile at 0..64. The later flip
        // about the pivot therefore leaves the rect alone and changes only u.
        raw.GetRectTransform().anchoredPosition = new Vector2(32, 32);
        var rawImage = raw.AddComponent<RawImage>();
        rawImage.texture = atlas;
        rawImage.uvRect = new UiRect(0.3125f, 0.125f, 0.0625f, 0.0625f);
        var sprite = ImageBox(canvas, "sprite", 100, 0, 64, 64).GetComponent<Image>()!;
        sprite.sprite = new Sprite(atlas, 16, 32, 16, 16);
        var draw = new List<UiDrawCommand>();

        e.Ui.BuildDrawList(draw);
        // uvRect counts v from the bottom and the command from the top, so v0 = 1 - (0.125 +
        // 0.0625) = 0.8125 and v1 = 1 - 0.125 = 0.875.
        AssertUv(draw[0], 0.3125f, 0.8125f, 0.375f, 0.875f);
        Assert.Equal(208f, draw[0].v0 * atlas.height); // the tile's top pixel row in the stored picture
        // A sprite's pixel rect already counts from the top, so there is no flip: 32 / 256 = 0.125
        // and 48 / 256 = 0.1875.
        AssertUv(draw[1], 0.0625f, 0.125f, 0.125f, 0.1875f);
        Assert.Same(atlas, draw[1].texture);

        raw.transform.localScale = new Vector3(-1, 1, 1); // mirrored about its centre: same place, u swapped
        e.Ui.BuildDrawList(draw);
        Assert.True(draw[0].mirrorX);
        AssertRect(new UiRect(0, 0, 64, 64), draw[0].rect);
        AssertUv(draw[0], 0.375f, 0.8125f, 0.3125f, 0.875f);
    }

    [Fact]
    public void SlicedBordersScaleWithTheCanvasAndShrinkToFit()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        e.Screen.width = 2560;
        e.Screen.height = 1440;
        var canvas = MakeCanvas(e);
        var frame = new Sprite(new Texture("frame", 64, 64), 0, 0, 64, 64, border: 8);
        foreach (var (name, w, h) in new[] { ("wide", 100f, 40f), ("tiny", 10f, 10f) })
        {
            var img = ImageBox(canvas, name, 0, 0, w, h).GetComponent<Image>()!;
            img.sprite = frame;
            img.type = ImageType.Sliced;
        }
        // The group sits on the canvas object, so its alpha has to reach the images below it.
        var group = canvas.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var draw = new List<UiDrawCommand>();

        e.Ui.BuildDrawList(draw);

        Assert.True(draw[0].sliced);
        // Border sizes are in screen pixels, 8 * 2 = 16, while borderU and borderV are shares of
        // the texture, 8 / 64 = 0.125, and do not scale.
        Assert.Equal((16f, 16f, 0.125f, 0.125f), (draw[0].borderX, draw[0].borderY, draw[0].borderU, draw[0].borderV));
        Assert.Equal((10f, 10f), (draw[1].borderX, draw[1].borderY)); // a 20-pixel square holds two 10-pixel borders
        Assert.Equal(0.5f, draw[0].color.a);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteByThePivot()
    {
        using var t = new TestEngine();
        var canvas = MakeCanvas(t.Engine);
        var img = ImageBox(canvas, "icon", 100, 100, 100, 100).GetComponent<Image>()!;
        img.sprite = new Sprite(new Texture("wide", 64, 32), 0, 0, 64, 32);
        img.preserveAspect = true;
        img.gameObject.GetRectTransform().pivot = new Vector2(0.5f, 0.5f);
        img.gameObject.GetRectTransform().anchoredPosition = new Vector2(150, 150);
        var draw = new List<UiDrawCommand>();

        t.Engine.Ui.BuildDrawList(draw);

        // A 2:1 sprite in a 100 by 100 box becomes 100 by 50. The centred pivot splits the 50
        // spare units evenly, which lifts the bottom edge from 100 to 125.
        AssertRect(new UiRect(100, 125, 100, 50), draw[0].rect);
    }

    /// <summary>
    /// The tolerance is far below one texel of a 256-pixel atlas (about 0.0039), so being off by a
    /// single pixel fails.
    /// </summary>
    private static void AssertUv(UiDrawCommand c, float u0, float v0, float u1, float v1)
    {
        var got = new[] { c.u0, c.v0, c.u1, c.v1 };
        var want = new[] { u0, v0, u1, v1 };
        for (int i = 0; i < 4; i++) Assert.True(MathF.Abs(got[i] - want[i]) < 1e-5f, $"uv {string.Join(", ", got)}");
    }
}
