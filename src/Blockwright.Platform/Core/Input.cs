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

    public bool GetKey(Key key) => held.Contains(key) && !consumed.Contains(key);
    public bool GetKeyDown(Key key) => pressedThisFrame.Contains(key) && !consumed.Contains(key);

    /// <summary>Pointers currently known (down or hovering), in the order they appeared.</summary>
    public IReadOnlyList<Pointer> Pointers => pointers;

    /// <summary>The position of the mouse, or of the touch that moved last.</summary>
    public Vector2 mousePosition { get; private set; }

    /// <summary>Sets a key's held state; a change from up to down counts as pressed this frame.</summary>
    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld)
        {
            if (held.Add(key)) pressedThisFrame.Add(key);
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
            pointers[i] = new Pointer { id = id, position = position, pressed = isPressed };
            return;
        }
        pointers.Add(new Pointer { id = id, position = position, pressed = isPressed });
    }

    /// <summary>A touch ended: the pointer is gone.</summary>
    public void RemovePointer(int id) => pointers.RemoveAll(p => p.id == id);

    /// <summary>Called by the engine after each frame.</summary>
    internal void EndFrame()
    {
        pressedThisFrame.Clear();
        consumed.Clear();
    }
}
