/*
 * Checks where interface elements land on the screen, given their anchors, pivot, offset, size,
 * parent and canvas scale. Each test builds a small hierarchy on its own engine, changes something
 * such as the parent, a mirroring scale or the screen size, and compares GetScreenRect with fixed
 * pixel values. No frame is run in between, so a rect has to be up to date as soon as it is asked
 * for. Screen rects are in pixels from the lower-left corner, while anchoredPosition and sizeDelta
 * are in canvas units, which equal pixels only at scale 1.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.UI.UiTestKit;

namespace Blockwright.Tests.Platform.UI;

public class RectTransformTests
{
    /// <summary>
    /// The expected rects rest on a reference size of 1280 by 720. In the 1920 by 1080 row the
    /// scale is 1.5: the right edge sits at 1280 - 10 = 1270 units, the left edge at 1170, and 1170
    /// * 1.5 = 1755 pixels. Between opposite anchors sizeDelta is added to the parent's size, so
    /// -40 leaves 1240 of 1280 units.
    /// </summary>
    [Theory]
    // screen, match | anchorMin, anchorMax | pivot | anchoredPosition | sizeDelta | expected screen rect
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 100f, 50f, 20f, 30f, 100f, 50f)]
    [InlineData(2560, 1440, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 100f, 50f, 40f, 60f, 200f, 100f)]
    [InlineData(1280, 720, 0f, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1170f, 660f, 100f, 50f)]
    [InlineData(1920, 1080, 0f, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1755f, 990f, 150f, 75f)]
    [InlineData(1280, 720, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 10f, 600f, 80f, 340f, 10f, 600f, 80f)]
    [InlineData(1280, 720, 0f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]
    // A wide screen: matching the width halves the canvas height, matching the height keeps it.
    [InlineData(2560, 720, 0f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 40f, 20f, 2480f, 680f)]
    [InlineData(2560, 720, 1f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 2520f, 700f)]
    // Half way in log space: a scale of √2; the message place 85 units above the centre.
    [InlineData(2560, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 85f, 200f, 40f, 1138.579f, 451.924f, 282.843f, 56.569f)]
    public void ScreenRectFollowsAnchorsPivotAndCanvasScale(int sw, int sh, float match,
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float posX, float posY, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var t = new TestEngine();
        t.Engine.Screen.width = sw;
        t.Engine.Screen.height = sh;
        var canvas = MakeCanvas(t.Engine);
        canvas.GetComponent<Canvas>()!.matchWidthOrHeight = match;
        var rt = canvas.AddChild("e").AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(px, py);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(w, h);

        AssertRect(new UiRect(ex, ey, ew, eh), rt.GetScreenRect());
    }

    [Fact]
    public void MirroredParentMirrorsChildrenAndFlippingBackRestoresThem()
    {
        using var t = new TestEngine();
        var canvas = MakeCanvas(t.Engine);
        // The steering pad: a full-width strip whose pivot is the screen's middle, as mirroring needs.
        var pad = canvas.AddChild("pad");
        var padRt = pad.AddComponent<RectTransform>();
        padRt.anchorMin = Vector2.Zero;
        padRt.anchorMax = new Vector2(1, 0);
        padRt.pivot = new Vector2(0.5f, 0);
        // The anchors span the parent's width, so a width of 0 here means the full 1280 units and
        // puts the pivot at x = 640.
        padRt.sizeDelta = new Vector2(0, 200);
        var left = ImageBox(pad, "b_left", 20, 20, 100, 100);
        var label = Box(left, "label", 10, 0, 30, 100);
        label.AddComponent<Text>().text = "<";

        AssertRect(new UiRect(20, 20, 100, 100), left.GetRectTransform().GetScreenRect());
        // Mirroring about x = 640 takes the button's span 20..120 to 1160..1260 and the label's
        // 30..60 to 1220..1250. The rects keep a positive width; only isMirroredX tells that the
        // content is flipped.
        pad.transform.localScale = new Vector3(-1, 1, 1);
        AssertRect(new UiRect(1160, 20, 100, 100), left.GetRectTransform().GetScreenRect());
        AssertRect(new UiRect(1220, 20, 30, 100), label.GetRectTransform().GetScreenRect());
        Assert.True(label.GetRectTransform().isMirroredX);
        // Hit testing has to use the mirrored place: x = 1240 is inside the label now, while x =
        // 50 was inside it before the flip and must find nothing.
        Assert.Same(label, t.Engine.Ui.Raycast(new Vector2(1240, 70)).gameObject);
        Assert.False(t.Engine.Ui.Raycast(new Vector2(50, 70)).isValid);

        pad.transform.localScale = Vector3.One;
        AssertRect(new UiRect(20, 20, 100, 100), left.GetRectTransform().GetScreenRect());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsScreenPlaceOrAnchoredValues(bool worldPositionStays)
    {
        using var t = new TestEngine();
        t.Engine.Screen.width = 2560;
        t.Engine.Screen.height = 1440; // scale 2, so canvas units and pixels differ
        var canvas = MakeCanvas(t.Engine);
        var boxA = Box(canvas, "a", 100, 100, 80, 80);
        var boxB = Box(canvas, "b", 500, 300, 80, 80);
        var item = Box(boxA, "item", 10, 10, 60, 60);
        var rt = item.GetRectTransform();
        var before = rt.GetScreenRect();

        // The item starts at 100 + 10 = 110 units on both axes. Keeping its place under b, at
        // (500, 300), needs the offset (110 - 500, 110 - 300) = (-390, -190). Keeping its offset
        // instead moves it to (510, 310) units, which is (1020, 620) pixels.
        item.transform.SetParent(boxB.transform, worldPositionStays);

        if (worldPositionStays)
        {
            AssertRect(before, rt.GetScreenRect());
            Assert.Equal(new Vector2(-390, -190), rt.anchoredPosition);
        }
        else
        {
            Assert.Equal(new Vector2(10, 10), rt.anchoredPosition);
            AssertRect(new UiRect(1020, 620, 120, 120), rt.GetScreenRect());
        }

        // Following a pointer: the pivot lands on the screen point whatever the parent.
        rt.position = new Vector2(700, 900);
        AssertRect(new UiRect(700, 900, 120, 120), rt.GetScreenRect());
    }

    [Fact]
    public void ClonedMessageParentedToCanvasTakesItsAnchoredPlace()
    {
        using var t = new TestEngine();
        var canvas = MakeCanvas(t.Engine);
        var template = t.Engine.CreateTemplate("message");
        template.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 40);
        template.AddComponent<Text>();

        var clone = t.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        clone.transform.SetParent(canvas.transform, true);
        var rt = clone.GetRectTransform();
        Assert.Equal(Vector2.Zero, rt.anchoredPosition); // it had no screen place to keep
        rt.anchoredPosition = new Vector2(0, 85);

        // A new RectTransform is anchored and pivoted at the centre, so the corner is (640 - 200,
        // 360 + 85 - 20) = (440, 425).
        AssertRect(new UiRect(440, 425, 400, 40), rt.GetScreenRect());
        // The clone must own its RectTransform; if it shared the template's, placing one message
        // would move the template and later clones with it.
        Assert.NotSame(template.GetComponent<RectTransform>(), rt);
        Assert.Equal(Vector2.Zero, template.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void ObjectsWithoutRectTransformFillTheirParentAndAskingAddsOneThatKeepsThePlace()
    {
        using var t = new TestEngine();
        var canvas = MakeCanvas(t.Engine);
        var box = Box(canvas, "box", 100, 100, 200, 50);
        var group = box.AddChild("group"); // a plain grouping object
        var inner = Box(group, "inner", 10, 10, 20, 20);
        AssertRect(new UiRect(110, 110, 20, 20), inner.GetRectTransform().GetScreenRect());

        // Asking adds the missing component, which must take over the rect the group had by
        // filling its parent. Otherwise a mere query would shift the children.
        var groupRt = group.GetRectTransform();
        AssertRect(new UiRect(100, 100, 200, 50), groupRt.GetScreenRect());
        AssertRect(new UiRect(110, 110, 20, 20), inner.GetRectTransform().GetScreenRect());
        // Outside a canvas the call still returns a RectTransform, only with no canvas.
        Assert.Null(t.Engine.CreateObject("loose").GetRectTransform().canvas);
    }
}
