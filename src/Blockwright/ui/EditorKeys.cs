using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>The development editor's keys: P pauses the game, I saves the world into the authoring folder as a template world.</summary>
public sealed class EditorKeys : Behaviour
{
    public override void Update()
    {
        if (!Engine.IsEditor) return;
        var core = GetComponent<GameCore>() ?? GameCore.instance;
        if (core == null) return;
        if (Input.GetKeyDown(Key.P)) core.TogglePause();
        if (Input.GetKeyDown(Key.I)) core.SaveEdit();
    }
}
