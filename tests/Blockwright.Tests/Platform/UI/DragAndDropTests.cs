using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.UI.UiTestKit;

namespace Blockwright.Tests.Platform.UI;

/// <summary>An element carried by the pointer the way inventory entries are: lifted onto a canvas above, letting the pointer through while it moves.</summary>
internal sealed class Carried : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Transform? hand;
    public UiRect rectBeforeLift, rectAfterLift;

    public void OnPointerDown(PointerEventData d)
    {
        rectBeforeLift = this.GetRectTransform().GetScreenRect();
        transform.SetParent(hand, true);
        rectAfterLift = this.GetRectTransform().GetScreenRect();
    }

    public void OnDrag(PointerEventData d)
    {
        GetComponent<Image>()!.raycastTarget = false;
        this.GetRectTransform().position = d.position;
    }

    public void OnPointerUp(PointerEventData d) => GetComponent<Image>()!.raycastTarget = true;
}

public class DragAndDropTests
{
    [Theory]
    [InlineData(Input.MouseId)]
    [InlineData(4)] // a finger
    public void ACarriedElementKeepsItsPlaceWhenLiftedIsDrawnOnTopAndLetsTheBoxesBelowSeeThePointer(int pointer)
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var canvas = MakeCanvas(e);
        var above = MakeCanvas(e, "above", sortingOrder: 5);
        var hand = Box(above, "hand", 0, 0, 1280, 720);
        var boxA = ImageBox(canvas, "box_a", 100, 100, 100, 100);
        var boxB = ImageBox(canvas, "box_b", 400, 100, 100, 100);
        var log = new List<string>();
        boxA.AddComponent<EventRecorder>().log = log;
        boxB.AddComponent<EventRecorder>().log = log;
        var item = ImageBox(boxA, "item", 20, 20, 60, 60);
        var carried = item.AddComponent<Carried>();
        carried.hand = hand.transform;

        Pointer(e, pointer, 150, 150, true);
        Assert.Same(hand.transform, item.transform.Parent);
        AssertRect(carried.rectBeforeLift, carried.rectAfterLift);
        var draw = new List<UiDrawCommand>();
        e.Ui.BuildDrawList(draw);
        Assert.Same(item.GetComponent<Image>(), draw[^1].graphic);

        // Lifted, the item leaves box_a; once it moves it lets the pointer through, and box_a is
        // entered again from below it, left across the gap, and box_b entered.
        foreach (float x in new[] { 160f, 180f, 300f, 450f }) Pointer(e, pointer, x, 150, true);
        Assert.Equal(new Vector2(450, 150), item.GetRectTransform().GetScreenRect().min); // its pivot, the lower-left corner, follows
        Assert.Equal(new[] { "enter:box_a", "exit:box_a", "enter:box_a", "exit:box_a", "enter:box_b" }, log);

        if (pointer == Input.MouseId)
        {
            // The release still sees box_b below, which is what a drop needs; the next frame the item
            // catches the pointer again, and it is not in box_b.
            Pointer(e, pointer, 450, 150, false);
            Assert.Equal("enter:box_b", log[^1]);
            Pointer(e, pointer, 450, 150, false);
        }
        else Lift(e, pointer); // a lifted finger is over nothing any more
        Assert.True(item.GetComponent<Image>()!.raycastTarget);
        Assert.Equal("exit:box_b", log[^1]);
    }
}
