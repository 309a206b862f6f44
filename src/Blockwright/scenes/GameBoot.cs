using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.Scenes;

/// <summary>Entry point for hosts: registers the game's scenes and starts the game flow.</summary>
public static class GameBoot
{
    /// <summary>
    /// Registers "init" and "game" and loads "init" at the next frame. The game flow starts afresh
    /// in this engine: process-wide values are put back as at a launch.
    /// </summary>
    public static void Install(Engine engine)
    {
        ProcessState.Reset();
        engine.RegisterScene("init", InitScene.Build);
        engine.RegisterScene("game", GameScene.Build);
        engine.LoadScene("init");
    }

    /// <summary>The start modes <see cref="Autostart"/> knows, one per case below; hosts refuse any other before starting.</summary>
    public static readonly IReadOnlyList<string> AutostartModes = ["empty", "structures", "save"];

    /// <summary>Whether the start control of a mode can be pressed now: null while the game scene is not up or has no such control.</summary>
    public static bool? StartControlUsable(Engine engine, string mode)
    {
        var core = GameCore.instance;
        if (engine.ActiveSceneName != "game" || core == null || !core.IsStarted) return null;
        return core.start_controls.TryGetValue(mode, out var start) ? start.interactable : null;
    }

    /// <summary>
    /// Presses the start control of a start mode ("empty", "structures", "save") once the game scene is up.
    /// Returns false while there is nothing to press yet, so hosts call it again next frame.
    /// </summary>
    public static bool Autostart(Engine engine, string mode)
    {
        var core = GameCore.instance;
        if (engine.ActiveSceneName != "game" || core == null || !core.IsStarted)
            return false;
        // Press the title panel's start control, as a player would: one that is not usable
        // (Continue with nothing saved) does nothing.
        if (core.start_controls.TryGetValue(mode, out var start))
        {
            if (start.interactable) start.onClick.Invoke();
            else engine.Log.Write($"start control {mode} is not usable");
        }
        else if (mode == "empty") core.StartEmpty();
        else if (mode == "structures") core.StartWithStructures();
        else if (mode == "save") core.StartGameFromSave();
        else engine.Log.Write("unknown start mode: " + mode);
        return true;
    }
}
