using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.UI.UiTestKit;

namespace Blockwright.Tests.Platform.UI;

public class SliderTests
{
    private const int Mouse = Input.MouseId;

    [Theory]
    [InlineData(100, 20)]    // the left end
    [InlineData(300, 220)]   // the right end
    [InlineData(150, 70)]    // a quarter along
    [InlineData(151, 71)]    // 71 exactly: one pixel is one step here
    [InlineData(150.6f, 71)] // rounded to the nearest whole step
    [InlineData(-40, 20)]    // beyond either end: held at the end
    [InlineData(900, 220)]
    public void APointerAlongTheSliderStandsForTheValueAtItsShareOfTheWay(float x, float expected) =>
        Assert.Equal(expected, Slider.ValueAt(x, 100, 300, 20, 220, whole: true));

    [Fact]
    public void PressingAndDraggingSetTheValueMoveTheHandleAndTellTheListenersOncePerChange()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var canvas = MakeCanvas(e);
        var track = ImageBox(canvas, "track", 100, 100, 200, 20);
        var slider = track.AddComponent<Slider>();
        (slider.minValue, slider.maxValue, slider.wholeNumbers) = (20, 220, true);
        var fill = ImageBox(track, "fill", 0, 0, 0, 20).GetRectTransform();
        var handle = ImageBox(track, "handle", -8, 0, 16, 20).GetRectTransform();
        (slider.fillRect, slider.handleRect) = (fill, handle);
        slider.SetValueWithoutNotify(120);
        int changes = 0, releases = 0;
        slider.onValueChanged.AddListener(() => changes++);
        slider.onReleased.AddListener(() => releases++);
        Assert.Equal((0.5f, 0.5f, 0.5f), (handle.anchorMin.X, handle.anchorMax.X, fill.anchorMax.X));

        // Pressed on the handle itself, which sits over the middle: the slider takes it, nothing changes.
        Pointer(e, Mouse, 200, 110, true);
        Assert.Equal((120f, 0), (slider.value, changes));
        // Dragged a quarter of the way from the left end, then past the right end, then held still.
        Pointer(e, Mouse, 150, 112, true);
        Assert.Equal((70f, 1), (slider.value, changes));
        Assert.Equal((0.25f, 0.25f), (handle.anchorMin.X, fill.anchorMax.X));
        Pointer(e, Mouse, 500, 300, true);
        Pointer(e, Mouse, 500, 300, true);
        Assert.Equal((220f, 2, 0), (slider.value, changes, releases));
        Assert.Equal(1f, handle.anchorMax.X);
        Pointer(e, Mouse, 500, 300, false);
        Assert.Equal(1, releases);

        // A press away from it does nothing; one on the track sets the value at once.
        Pointer(e, Mouse, 600, 600, true);
        Pointer(e, Mouse, 600, 600, false);
        Assert.Equal((220f, 2), (slider.value, changes));
        Pointer(e, Mouse, 100, 105, true);
        Assert.Equal((20f, 3), (slider.value, changes));
        Pointer(e, Mouse, 100, 105, false);

        // Set from code the value is held to the range and told like a drag.
        slider.value = 1000;
        Assert.Equal((220f, 4), (slider.value, changes));
        slider.interactable = false;
        Pointer(e, Mouse, 150, 110, true);
        Assert.Equal(220f, slider.value);
    }
}
