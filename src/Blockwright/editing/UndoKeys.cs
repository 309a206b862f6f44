using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.Editing;

/// <summary>
/// Ctrl+Z takes the last edit back; Ctrl+Y, or Ctrl+Shift+Z, does it again (a big one over several
/// frames, with the progress bar). Only while a world runs.
/// </summary>
public sealed class UndoKeys : Behaviour
{
    public override void Update()
    {
        if (GlobalVars.gamestate != GlobalVars.GAME_RUNNING) return;
        if (!Input.GetKey(Key.LeftControl) && !Input.GetKey(Key.RightControl)) return;
        var editor = AddDelCubes.instance;
        if (editor == null) return;
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Z))
        {
            if (shift) editor.RedoOverFrames();
            else editor.UndoOverFrames();
        }
        else if (Input.GetKeyDown(Key.Y)) editor.RedoOverFrames();
    }
}
