using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Editing;

/// <summary>
/// Building with the mouse on a desktop. While the mouse is captured the left button removes the
/// aimed block, the right one places the current block at the aimed face and the middle one picks
/// the aimed block; a held button repeats four times a second. The wheel and the keys 1 to 6
/// choose the current block among the builder's six quick blocks, and a label by the crosshair
/// names it: for a moment after each change while the quick bar is in sight (its ring already
/// shows which block is in use), all the time while it is not. Builder mode keeps its own keys;
/// the buttons act the same in both modes.
/// </summary>
public sealed class ClickBuild : Behaviour
{
    public const float RepeatInterval = 0.25f;

    /// <summary>The quick block in use, 0 to 5: the first from the start; −1 only while the bar has no block.</summary>
    public int slot = -1;
    /// <summary>Names the current block beside the crosshair.</summary>
    public Text? label;
    /// <summary>The quick bar; while it is in sight the label only flashes the name of a new block.</summary>
    public SceneObject? quick_bar;
    /// <summary>Seconds the name stays after a change while the quick bar is in sight, then it fades.</summary>
    public float label_time = 1.2f;
    public float label_fade = 0.5f;

    private HoldRepeat remove = new(RepeatInterval), place = new(RepeatInterval), pick = new(RepeatInterval);
    private int shownBlock = -1;
    private float sinceChange;

    private static readonly Key[] SlotKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6 };

    /// <summary>The first quick block is the one in use from the start, so the first click places what the bar rings.</summary>
    public override void Start()
    {
        var editor = AddDelCubes.instance;
        var builder = MyBuilder.instance;
        if (slot < 0 && editor != null && builder != null && builder.block_nums.Length > 0 && builder.block_nums[0] > 0)
            Select(editor, builder, 0);
    }

    public override void Update()
    {
        var editor = AddDelCubes.instance;
        var builder = MyBuilder.instance;
        if (editor == null) return;

        if (builder != null)
        {
            for (int k = 0; k < SlotKeys.Length; k++)
                if (Input.GetKeyDown(SlotKeys[k])) Select(editor, builder, k);
            float wheel = Input.mouseScroll;
            if (wheel != 0f && Input.cursorLocked) Select(editor, builder, NextSlot(slot, wheel, builder.block_nums.Length));
        }

        if (Input.cursorLocked && GlobalVars.gamestate == GlobalVars.GAME_RUNNING)
        {
            float dt = Time.deltaTime;
            if (remove.Step(Input.GetKey(Key.MouseLeft), dt)) editor.DelCube();
            if (place.Step(Input.GetKey(Key.MouseRight), dt)) editor.AddCube();
            if (pick.Step(Input.GetKey(Key.MouseMiddle), dt) && builder != null) Pick(editor, builder);
        }
        else
        {
            // The click that captures the mouse is not a build click.
            remove.Block();
            place.Block();
            pick.Block();
        }
        ShowLabel(editor.current_block);
    }

    /// <summary>The slot one wheel step away, wrapping over the slots: down (toward the player) goes on, up goes back.</summary>
    public static int NextSlot(int slot, float wheel, int slots)
    {
        if (slots <= 0) return -1;
        int step = wheel < 0f ? 1 : -1;
        if (slot < 0) return step > 0 ? 0 : slots - 1;
        return ((slot + step) % slots + slots) % slots;
    }

    private void Select(AddDelCubes editor, MyBuilder builder, int index)
    {
        if (index < 0 || index >= builder.block_nums.Length) return;
        slot = index;
        editor.current_block = builder.block_nums[index];
    }

    /// <summary>The aimed block becomes the current one; a block not among the six takes the current slot.</summary>
    private void Pick(AddDelCubes editor, MyBuilder builder)
    {
        if (!editor.Aim(out var hit) || !editor.TryAimedBlock(hit, out var chunk, out var cell)) return;
        byte block = chunk.GetBlocks(cell.lx, cell.y, cell.lz); // outside the grid reads as empty
        if (block == 0) return;
        int found = Array.IndexOf(builder.block_nums, (int)block);
        if (found < 0)
        {
            if (slot < 0) slot = 0;
            builder.block_nums[slot] = block;
            found = slot;
        }
        Select(editor, builder, found);
    }

    private void ShowLabel(int block)
    {
        if (label == null) return;
        if (block != shownBlock)
        {
            shownBlock = block;
            sinceChange = 0f;
            var names = GameCore.instance?.block_names;
            label.text = names != null && block > 0 && block < names.Count ? names[block].Replace('_', ' ') : "";
        }
        else sinceChange += Time.deltaTime;
        var color = label.color;
        color.a = quick_bar != null && quick_bar.activeInHierarchy ? LabelAlpha(sinceChange, label_time, label_fade) : 1f;
        label.color = color;
    }

    /// <summary>How much of the name shows that long after a change: all of it, then fading to nothing.</summary>
    public static float LabelAlpha(float since, float hold, float fade)
    {
        if (since <= hold) return 1f;
        if (fade <= 0f) return 0f;
        return Math.Clamp(1f - (since - hold) / fade, 0f, 1f);
    }
}
