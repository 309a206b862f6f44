/*
 * Checks how pointer input becomes interface events: which graphic a ray hits, which object
 * receives down, up, click, drag, enter and exit, and in what order. The tests feed positions
 * through Pointer and Lift, each of which runs one engine frame, and then read what an
 * EventRecorder or HoldButton noted. Because events are worked out from the difference between
 * frames, the sequence of these calls is the test's script, and merging or reordering them changes
 * the result. Raycast and RaycastAll are also asked directly, with no frame in between.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.UI.UiTestKit;

namespace Blockwright.Tests.Platform.UI;

public class UiEventTests
{
    private const int Mouse = Input.MouseId;

    /// <summary>
    /// Keeps the log's order and drops the other kinds, so a test of presses is not disturbed by
    /// enter, exit or drag entries. The colon makes the whole kind match, not just its beginning.
    /// </summary>
    private static List<string> Only(List<string> log, params string[] kinds) =>
        log.Where(e => kinds.Any(k => e.StartsWith(k + ":"))).ToList();

    [Fact]
    public void TopMostRayCatchingGraphicWins()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var high = MakeCanvas(e, "high", sortingOrder: 1); // made first, still on top
        var low = MakeCanvas(e, "low");
        var panel = ImageBox(low, "panel", 0, 0, 400, 400);
        var box = ImageBox(panel, "box", 100, 100, 100, 100);
        var overlay = ImageBox(panel, "overlay", 50, 50, 200, 200); // later sibling, drawn over box
        overlay.GetComponent<Image>()!.raycastTarget = false;
        var p = new Vector2(150, 150);

        Assert.Same(box, e.Ui.Raycast(p).gameObject);
        // RaycastAll lists hits from front to back and skips the overlay, which covers the point
        // but is not a ray target.
        Assert.Equal(new[] { "box", "panel" }, e.Ui.RaycastAll(p).Select(r => r.gameObject!.name));

        overlay.GetComponent<Image>()!.raycastTarget = true;
        Assert.Same(overlay, e.Ui.Raycast(p).gameObject);

        // The overlay's image is still a ray target here; the group alone takes it out of the hit
        // test.
        overlay.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Same(box, e.Ui.Raycast(p).gameObject);

        var cover = ImageBox(high, "cover", 140, 140, 20, 20);
        // Canvas order outranks everything inside a canvas: cover wins although it was created
        // last and its canvas first.
        Assert.Same(cover, e.Ui.Raycast(p).gameObject);
        Assert.Equal(new[] { "cover", "box", "panel" }, e.Ui.RaycastAll(p).Select(r => r.gameObject!.name));
    }

    [Fact]
    public void HiddenPanelsCatchNothingAndMovedPanelsCatchAtTheirNewPlace()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var canvas = MakeCanvas(e);
        var panel = canvas.AddChild("pnl_running");
        panel.AddComponent<RectTransform>().Stretch();
        var button = ImageBox(panel, "button", 100, 100, 100, 100);
        var rec = button.AddComponent<EventRecorder>();

        panel.SetActive(false);
        // A press over a hidden button must neither count as over the interface nor reach the
        // recorder, which stays empty until the second press.
        Pointer(e, 0, 150, 150, true);
        Assert.False(e.Ui.IsPointerOverUi(0));
        Lift(e, 0);
        Assert.Empty(rec.log);

        panel.SetActive(true);
        // Moving the stretched panel by 1100 carries its button from 100..200 to 1200..1300, so x
        // = 150 misses and x = 1250 hits.
        panel.GetRectTransform().anchoredPosition = new Vector2(1100, 0); // the "off" place of a panel
        Assert.False(e.Ui.Raycast(new Vector2(150, 150)).isValid);
        Pointer(e, 0, 1250, 150, true);
        Assert.True(e.Ui.IsPointerOverUi(0));
        Assert.Equal(new[] { "down:button" }, Only(rec.log, "down"));
    }

    [Theory]
    [InlineData(150, 150, true)]   // released over the pressed element
    [InlineData(1050, 150, false)] // over another element
    [InlineData(600, 600, false)]  // over nothing
    public void UpGoesToThePressedElementAndClickNeedsTheReleaseOverIt(float upX, float upY, bool clicked)
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var canvas = MakeCanvas(e);
        var a = Box(canvas, "a", 100, 100, 100, 100); // no graphic of its own
        var recA = a.AddComponent<EventRecorder>();
        var label = Box(a, "label", 0, 0, 100, 100);
        label.AddComponent<Text>().text = "A";         // the label is what the pointer hits
        var b = ImageBox(canvas, "b", 1000, 100, 100, 100);
        var recB = b.AddComponent<EventRecorder>();

        Pointer(e, 0, 150, 150, true);
        // The ray hits the label, which has no handler, so the press goes up to its parent a.
        // pointerPress names the object that took the press, the raycast the graphic that was hit,
        // and pointerPress is already set when the down handler runs.
        Assert.Same(a, recA.lastPress);
        Assert.Same(a, e.Ui.GetPointerData(0)!.pointerPress);
        Assert.Same(label, e.Ui.GetPointerData(0)!.pointerCurrentRaycast.gameObject);
        // The pointer moves while still held and is released in a later frame, so the release
        // position alone decides the click.
        Pointer(e, 0, upX, upY, true);
        Pointer(e, 0, upX, upY, false);

        var expected = clicked ? new[] { "down:a", "up:a", "click:a" } : new[] { "down:a", "up:a" };
        Assert.Equal(expected, Only(recA.log, "down", "up", "click"));
        Assert.Empty(Only(recB.log, "down", "up", "click"));
        // The pointer's data outlives the release, but the pressed object must be cleared from it.
        Assert.Null(e.Ui.GetPointerData(0)!.pointerPress);
    }

    [Fact]
    public void DragDeltasAreTheMovementSinceThePreviousEvent()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var canvas = MakeCanvas(e);
        var area = ImageBox(canvas, "area", 0, 0, 1280, 720);
        var rec = area.AddComponent<EventRecorder>();

        Pointer(e, 3, 100, 100, true);
        Pointer(e, 3, 102, 100, true);  // below the drag threshold: no drag yet
        Assert.Empty(rec.dragDeltas);
        Pointer(e, 3, 110, 100, true);
        Pointer(e, 3, 110, 130, true);
        Pointer(e, 3, 110, 130, true);  // still: no event
        Pointer(e, 3, 95, 125, false);  // moved and released in one frame

        // The first delta is (10, 0), not (8, 0): the 2 pixels moved below the threshold raised no
        // event, so they are included in the first one. The last, (95 - 110, 125 - 130) = (-15,
        // -5), shows that movement in the release frame is still delivered, ahead of the up.
        Assert.Equal(new[] { new Vector2(10, 0), new Vector2(0, 30), new Vector2(-15, -5) }, rec.dragDeltas);
        // A drag does not cancel the click when the release is over the pressed element, and the
        // end of the drag comes after both up and click.
        Assert.Equal(new[] { "down:area", "begin:area", "drag:area", "drag:area", "drag:area", "up:area", "click:area", "end:area" },
            Only(rec.log, "down", "begin", "drag", "up", "click", "end"));
        Assert.False(e.Ui.GetPointerData(3)!.dragging);
    }

    [Fact]
    public void EnterAndExitFollowTheElementAndItsAncestors()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var canvas = MakeCanvas(e);
        var box = ImageBox(canvas, "box", 100, 100, 200, 200);
        var item = ImageBox(box, "item", 50, 50, 100, 100);
        // The anchor covers the whole screen but has no graphic, so it catches no rays and records
        // nothing.
        var anchor = Box(canvas, "drag_anchor", 0, 0, 1280, 720);
        var log = new List<string>();
        box.AddComponent<EventRecorder>().log = log;
        item.AddComponent<EventRecorder>().log = log;

        Pointer(e, Mouse, 110, 110, false);
        Pointer(e, Mouse, 200, 200, false); // onto the item inside the box: the box is not left
        Assert.Equal(new[] { "enter:box", "enter:item" }, log);

        // Lifted out of the box while the pointer stays on it, as a dragged entry is: the box is left.
        item.transform.SetParent(anchor.transform, true);
        // The pointer is still on the item, so the item is not entered again; only its former
        // ancestor is left.
        Pointer(e, Mouse, 201, 200, false);
        Assert.Equal(new[] { "enter:box", "enter:item", "exit:box" }, log);

        item.GetComponent<Image>()!.raycastTarget = false; // the box below catches the pointer again
        Pointer(e, Mouse, 202, 200, false);
        // Exits are reported before enters when the pointer passes from one element to another.
        Assert.Equal(new[] { "enter:box", "enter:item", "exit:box", "exit:item", "enter:box" }, log);

        Pointer(e, Mouse, 900, 600, false);
        Assert.Equal("exit:box", log[^1]);

        log.Clear(); // a touch is only over things while it is down
        Pointer(e, 0, 110, 110, true);
        Lift(e, 0);
        // Lifting the finger counts as a release at its last position, so the click comes first
        // and the exit last.
        Assert.Equal(new[] { "enter:box", "down:box", "up:box", "click:box", "exit:box" }, log);
    }

    [Fact]
    public void TwoFingersHoldTwoButtonsIndependently()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var canvas = MakeCanvas(e);
        var left = ImageBox(canvas, "b_left", 20, 20, 100, 100).AddComponent<HoldButton>();
        var jump = ImageBox(canvas, "b_jump", 1100, 20, 100, 100).AddComponent<HoldButton>();

        Pointer(e, 0, 70, 70, true);
        Pointer(e, 1, 1150, 70, true);
        Assert.True(left.is_pressed && jump.is_pressed);

        // The up goes to the object that was pressed, not to the one under the finger, so sliding
        // away does not let go of the button.
        Pointer(e, 0, 600, 400, true); // slides off its button: still held
        Assert.True(left.is_pressed);
        Lift(e, 1);
        Assert.True(left.is_pressed);
        Assert.False(jump.is_pressed);

        left.gameObject.SetActive(false); // hidden while held: the release still reaches it
        Lift(e, 0);
        Assert.False(left.is_pressed);
    }

    [Fact]
    public void ButtonClicksWhenInteractableTintsWhileHeldAndClonesKeepTheirOwnListeners()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var canvas = MakeCanvas(e);
        var template = e.CreateTemplate("button");
        template.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        template.AddComponent<Image>();
        int templateClicks = 0, cloneClicks = 0;
        template.AddComponent<Button>().onClick.AddListener(() => templateClicks++);
        var clone = e.Instantiate(template);
        // With false the clone keeps its anchored values and covers 100..200 on both axes, where
        // the presses at (150, 150) land.
        clone.transform.SetParent(canvas.transform, false);
        var button = clone.GetComponent<Button>()!;
        button.onClick.AddListener(() => cloneClicks++);
        var draw = new List<UiDrawCommand>();

        Pointer(e, 0, 150, 150, true);
        e.Ui.BuildDrawList(draw);
        Assert.Equal(button.pressedColor.r, draw[0].color.r, 3);
        Lift(e, 0);
        e.Ui.BuildDrawList(draw);
        Assert.Equal(1f, draw[0].color.r);
        // One click on the clone runs both listeners, because it starts with the template's. The
        // count of 1 on the template shows that listeners added to the clone stay with the clone.
        Assert.Equal((1, 1), (templateClicks, cloneClicks));
        Assert.Equal(1, template.GetComponent<Button>()!.onClick.listenerCount);

        // A button that is not interactable still gets the press and release, but neither counter
        // may move.
        button.interactable = false;
        Pointer(e, 0, 150, 150, true);
        Lift(e, 0);
        Assert.Equal((1, 1), (templateClicks, cloneClicks));
    }
}
