using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// Lets a key press a control, for players at a keyboard: the control gets the same down, up and
/// click a pointer would give it, so its look and its action stay as one. Only while it is shown.
/// With <see cref="doubleTap"/> the key presses the control only when tapped twice within
/// <see cref="doubleTapWindow"/> seconds, so a key that means something else when tapped once
/// (Space jumps) can share the control.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key;
    public bool doubleTap;
    public float doubleTapWindow = 0.3f;
    /// <summary>The key counts only while a Control key is held (Ctrl+S), so the plain key keeps its own use.</summary>
    public bool with_control;
    private readonly List<Component> handlers = new();
    private DoubleTap taps;

    public override void Update()
    {
        if (key == Key.None || !Input.GetKeyDown(key)) return;
        if (with_control && !Input.GetKey(Key.LeftControl) && !Input.GetKey(Key.RightControl)) return;
        if (doubleTap && !taps.Tap(Time.unscaledTime, doubleTapWindow)) return;
        var data = new PointerEventData(-100) { position = this.GetRectTransform().GetScreenRect().center };
        data.pressPosition = data.position;
        data.pointerPress = gameObject;
        handlers.Clear();
        gameObject.GetComponents(handlers);
        foreach (var h in handlers) (h as IPointerDownHandler)?.OnPointerDown(data);
        foreach (var h in handlers) (h as IPointerUpHandler)?.OnPointerUp(data);
        foreach (var h in handlers) (h as IPointerClickHandler)?.OnPointerClick(data);
        // One press works one control: a control that the press itself brings up (get out after
        // get in, on the same key) waits for the next press.
        Input.Consume(key);
    }
}
