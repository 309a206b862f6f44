using System.Numerics;

namespace Blockwright.Platform;

/// <summary>
/// Keys held and pressed this frame, and the pointers. The host (or a test) writes the current
/// state before each frame; "pressed" means it went down since the previous frame.
/// </summary>
public sealed class Input
{
    public const int MouseId = -1;

    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressedThisFrame = new();
    private readonly HashSet<Key> consumed = new();
    private readonly List<Pointer> pointers = new();

    public bool GetKey(Key key) => held.Contains(key) && !consumed.Contains(key) && !HeldBack(key);

    /// <summary>Movement of the mouse this frame in screen pixels (x right, y up); the host sets it each frame.</summary>
    public Vector2 mouseDelta
    {
        get => delta;
        set
        {
            delta = value;
            if (value != Vector2.Zero) touchActive = false;
        }
    }
    private Vector2 delta;

    /// <summary>Wheel steps this frame: positive away from the player (up), negative toward.</summary>
    public float mouseScroll
    {
        get => scroll;
        set
        {
            scroll = value;
            if (value != 0f) touchActive = false;
        }
    }
    private float scroll;

    /// <summary>
    /// The game asks for the mouse to be captured: the host hides the cursor and reports only its
    /// movement. Losing the window's focus ends a capture.
    /// </summary>
    public bool cursorLocked { get; set; }

    /// <summary>False while the window is in the background; set by the host.</summary>
    public bool hasFocus { get; private set; } = true;

    /// <summary>
    /// The last input came from a touch screen rather than from the mouse or the keyboard; the game
    /// shows its on-screen steering only then. Starts false: a desktop has not been touched yet.
    /// </summary>
    public bool touchActive { get; private set; }

    public void SetFocus(bool focused)
    {
        hasFocus = focused;
        if (!focused) cursorLocked = false;
    }
    public bool GetKeyDown(Key key) => pressedThisFrame.Contains(key) && !consumed.Contains(key) && !HeldBack(key);

    /// <summary>
    /// A text line takes the keyboard for this frame and the next: every key but Escape then reads
    /// as up for the rest of the game, so typing neither walks nor builds, and Escape still closes
    /// what the line sits on. The line claims again each frame it has the keyboard; it needs no
    /// release, and the frame after its last claim covers the behaviours that read keys before it.
    /// </summary>
    public void ClaimKeyboard() => claimFrames = 2;

    /// <summary>True while a text line has the keyboard (see <see cref="ClaimKeyboard"/>).</summary>
    public bool keyboardClaimed => claimFrames > 0;
    private int claimFrames;

    private bool HeldBack(Key key) => claimFrames > 0 && key != Key.Escape;

    /// <summary>A key pressed this frame as the text line with the keyboard reads it: neither a claim nor a consume hides it.</summary>
    public bool GetKeyDownForText(Key key) => pressedThisFrame.Contains(key);

    /// <summary>A key held, as the text line with the keyboard reads it.</summary>
    public bool GetKeyForText(Key key) => held.Contains(key);

    /// <summary>Pointers currently known (down or hovering), in the order they appeared.</summary>
    public IReadOnlyList<Pointer> Pointers => pointers;

    /// <summary>The position of the mouse, or of the touch that moved last.</summary>
    public Vector2 mousePosition { get; private set; }

    /// <summary>Sets a key's held state; a change from up to down counts as pressed this frame.</summary>
    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld)
        {
            if (held.Add(key))
            {
                pressedThisFrame.Add(key);
                touchActive = false;
            }
        }
        else held.Remove(key);
    }

    /// <summary>Presses and holds a key (scripted input).</summary>
    public void Press(Key key) => SetKey(key, true);
    public void Release(Key key) => SetKey(key, false);

    /// <summary>Hides a key from the game for the rest of this frame (an overlay took it).</summary>
    public void Consume(Key key) => consumed.Add(key);

    public void SetPointer(int id, Vector2 position, bool isPressed)
    {
        mousePosition = position;
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id != id) continue;
            if (pointers[i].position != position || pointers[i].pressed != isPressed) NoteSource(id, isPressed);
            pointers[i] = new Pointer { id = id, position = position, pressed = isPressed };
            return;
        }
        NoteSource(id, isPressed);
        pointers.Add(new Pointer { id = id, position = position, pressed = isPressed });
    }

    /// <summary>A moving or pressing mouse means the desk; a finger down means the touch screen.</summary>
    private void NoteSource(int id, bool isPressed)
    {
        if (id == MouseId) touchActive = false;
        else if (isPressed) touchActive = true;
    }

    /// <summary>A touch ended: the pointer is gone.</summary>
    public void RemovePointer(int id) => pointers.RemoveAll(p => p.id == id);

    /// <summary>The characters typed this frame, in order, as the keyboard layout makes them (for text fields).</summary>
    public string typedText => typed.ToString();
    private readonly System.Text.StringBuilder typed = new();

    /// <summary>The host (or a test) reports typed text; control characters are left out.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
            if (!char.IsControl(c)) typed.Append(c);
    }

    /// <summary>Called by the engine after each frame.</summary>
    internal void EndFrame()
    {
        typed.Clear();
        pressedThisFrame.Clear();
        consumed.Clear();
        if (claimFrames > 0) claimFrames--;
        delta = Vector2.Zero;
        scroll = 0f;
    }
}
