using System.Globalization;
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Editing;

/// <summary>
/// One short line on screen about the box corners: which corner is set and what the next key
/// does, or that a very big box waits to be asked for again. Quiet outside builder mode until a
/// corner is set. The text is made only when the state changes.
/// </summary>
public sealed class CornerHint : Behaviour
{
    public Text? text;
    private int shownStage = -1;
    private bool shownMode;
    private Vector3 shownFirst;
    private int shownConfirm = -1;

    public override void Update()
    {
        var builder = MyBuilder.instance;
        if (text == null) return;
        int stage = builder?.aim_stage ?? 0;
        bool mode = builder?.edit_mode ?? false;
        var first = builder?.aim1 ?? default;
        int confirm = builder?.confirm_block ?? -1;
        if (stage == shownStage && mode == shownMode && first == shownFirst && confirm == shownConfirm) return;
        shownStage = stage;
        shownMode = mode;
        shownFirst = first;
        shownConfirm = confirm;
        if (builder == null) text.text = "";
        else if (stage == 2 && confirm >= 0) text.text = ConfirmLine(CellArithmetic.BoxCells(builder.aim1, builder.aim2));
        else text.text = Line(stage, mode, builder.aim1);
    }

    /// <summary>The line for a corner stage in or out of builder mode; the first corner's cell is shown while it moves.</summary>
    public static string Line(int stage, bool builderMode, Vector3 first) => stage switch
    {
        0 => builderMode ? "box: X marks the first corner" : "",
        1 => $"box: first corner at {(int)first.X}, {(int)first.Y}, {(int)first.Z} - arrows and Page Up/Down move it, X marks the second corner, Escape clears",
        _ => builderMode
            ? "box: both corners set - arrows and Page Up/Down move the second, 1 to 6 fill the box, Escape clears"
            : "box: both corners set - B for builder mode, then 1 to 6 fill the box; Escape clears",
    };

    /// <summary>The question a box too big to fill unasked puts.</summary>
    public static string ConfirmLine(long cells) =>
        $"box: {cells.ToString("N0", CultureInfo.InvariantCulture)} cells - the same block again fills them all, Escape clears the corners";
}
