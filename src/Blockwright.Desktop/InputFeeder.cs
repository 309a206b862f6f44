// Copies Raylib's keyboard, mouse and touch state, plus scripted holds and mouse moves, into the engine's input.
using System.Numerics;
using Blockwright.Platform;
using Raylib_cs;

namespace Blockwright.Desktop;

/// <summary>
/// Feeds the engine's <see cref="Input"/> once per frame, before <see cref="Engine.Frame"/>. Screen
/// positions are turned bottom-up, the engine's convention. Allocation-free per frame.
/// </summary>
public sealed class InputFeeder
{
    private const int MaxTouches = 10;

    private readonly Engine engine;
    private readonly IReadOnlyList<KeyHold> holds;
    // A game key may come from several rows (both Enter keys), so the held state is gathered first.
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length + 1];
    private readonly int[] touchIds = new int[MaxTouches];
    private readonly int[] lastTouchIds = new int[MaxTouches];
    private int lastTouchCount;

    private readonly Vector2? fixedPointer;
    private readonly IReadOnlyList<LookScript> looks;
    private double lastFeedTime;
    private bool cursorHidden;
    private bool focused = true;
    private bool skipDelta;

    private readonly IReadOnlyList<PointerMove> moves;
    private readonly IReadOnlyList<(double start, string text)> typing;
    private int typed;

    public InputFeeder(Engine engine, IReadOnlyList<KeyHold> holds, Vector2? fixedPointer = null, IReadOnlyList<LookScript>? looks = null,
        IReadOnlyList<PointerMove>? moves = null, IReadOnlyList<(double start, string text)>? typing = null)
    {
        this.typing = typing ?? Array.Empty<(double, string)>();
        this.moves = moves ?? Array.Empty<PointerMove>();
        this.engine = engine;
        this.holds = holds;
        this.fixedPointer = fixedPointer;
        this.looks = looks ?? Array.Empty<LookScript>();
    }

    public void Feed()
    {
        var input = engine.Input;
        Array.Clear(held);
        var rows = KeyMap.Rows;
        for (int i = 0; i < rows.Length; i++)
            if (Raylib.IsKeyDown(rows[i].raylib)) held[(int)rows[i].key] = true;
        held[(int)Key.MouseLeft] = Raylib.IsMouseButtonDown(MouseButton.Left);
        held[(int)Key.MouseRight] = Raylib.IsMouseButtonDown(MouseButton.Right);
        held[(int)Key.MouseMiddle] = Raylib.IsMouseButtonDown(MouseButton.Middle);

        // Scripted holds run on the engine's clock, so a run with --fixed-dt repeats exactly.
        double now = engine.Time.unscaledTime;
        for (int i = 0; i < holds.Count; i++)
            if (holds[i].IsHeldAt(now)) held[(int)holds[i].Key] = true;

        for (int i = 0; i < rows.Length; i++) input.SetKey(rows[i].key, held[(int)rows[i].key]);
        for (int i = 0; i < holds.Count; i++) input.SetKey(holds[i].Key, held[(int)holds[i].Key]);
        input.SetKey(Key.MouseLeft, held[(int)Key.MouseLeft]);
        input.SetKey(Key.MouseRight, held[(int)Key.MouseRight]);
        input.SetKey(Key.MouseMiddle, held[(int)Key.MouseMiddle]);

        FeedFocusAndCapture(input);
        int height = Raylib.GetScreenHeight();
        var mouse = fixedPointer ?? Raylib.GetMousePosition();
        if (moves.Count > 0) mouse = PointerMove.PositionAt(moves, now, mouse);
        if (input.cursorLocked)
        {
            // A captured mouse is the crosshair: it never presses the interface, and only its movement counts.
            input.SetPointer(Input.MouseId, new Vector2(Raylib.GetScreenWidth() / 2f, height / 2f), false);
            var moved = skipDelta ? Vector2.Zero : Raylib.GetMouseDelta();
            skipDelta = false;
            var scripted = Vector2.Zero;
            for (int i = 0; i < looks.Count; i++) scripted += looks[i].MovementBetween(lastFeedTime, now);
            input.mouseDelta = new Vector2(moved.X + scripted.X, -(moved.Y + scripted.Y));
        }
        else input.SetPointer(Input.MouseId, new Vector2(mouse.X, height - mouse.Y), held[(int)Key.MouseLeft]);
        lastFeedTime = now;
        input.mouseScroll = Raylib.GetMouseWheelMove();
        // Scripted typing, in time order, each text once when its moment has come.
        while (typed < typing.Count && typing[typed].start <= engine.Time.unscaledTime) input.Type(typing[typed++].text);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.Type(char.ConvertFromUtf32(c));
        FeedTouches(input, mouse, height);
    }

    /// <summary>Only a change of focus counts: a virtual display without a window manager never gives one.</summary>
    private void FeedFocusAndCapture(Input input)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            input.SetFocus(nowFocused);
        }
        if (input.cursorLocked == cursorHidden) return;
        cursorHidden = input.cursorLocked;
        if (cursorHidden) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        // The jump of the pointer to the middle shows in the next delta; it is not a movement of the hand.
        skipDelta = true;
    }

    private void FeedTouches(Input input, Vector2 mouse, int height)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // On a desktop Raylib reports the pressed mouse as touch point 0; it is already pointer −1.
            if (count == 1 && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            int id = Raylib.GetTouchPointId(i);
            if (id < 0) id = i; // ids are kept non-negative so they never meet the mouse's −1
            input.SetPointer(id, new Vector2(p.X, height - p.Y), true);
            touchIds[kept++] = id;
        }
        // Touches that lifted since the last frame are gone.
        for (int j = 0; j < lastTouchCount; j++)
        {
            bool still = false;
            for (int i = 0; i < kept; i++) still |= touchIds[i] == lastTouchIds[j];
            if (!still) input.RemovePointer(lastTouchIds[j]);
        }
        Array.Copy(touchIds, lastTouchIds, kept);
        lastTouchCount = kept;
    }
}
