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

    /// <summary>
    /// Opens the running world to the network through the pause menu's form, filled as a player
    /// would (a null password or name keeps what the form holds). Null while no world runs yet, so
    /// hosts call it again next frame; else whether the world is open, the form's line in said.
    /// </summary>
    public static bool? OpenToNetwork(Engine engine, int port, string? password, string? name, out string said)
    {
        said = "";
        var host = engine.Scene.FindObjectOfType<UI.NetWatch>()?.host;
        if (engine.ActiveSceneName != "game" || host == null || Persistence.WorldList.instance is not { IsOpen: true }) return null;
        host.Show();
        Fill(host.port_field, port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Fill(host.password_field, password);
        Fill(host.name_field, name);
        bool open = host.StartHosting();
        said = host.status?.text ?? "";
        // Back to the game: the world goes on, open.
        host.ui?.SetPanel("pnl_running");
        return open;
    }

    /// <summary>
    /// Joins from the title through its Join form, filled as a player would. Null while the title is
    /// not up yet; else whether the join was asked for (its outcome shows on the form and in the log).
    /// </summary>
    public static bool? JoinFromTitle(Engine engine, string address, int port, string? password, string? name, out string said)
    {
        said = "";
        var join = engine.Scene.FindObjectOfType<UI.NetWatch>()?.join;
        if (engine.ActiveSceneName != "game" || join == null || GameCore.instance is not { IsStarted: true }) return null;
        join.Show();
        Fill(join.address_field, address);
        Fill(join.port_field, port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Fill(join.password_field, password);
        Fill(join.name_field, name);
        bool asked = join.Connect();
        said = join.status?.text ?? "";
        return asked;
    }

    private static void Fill(UI.TextField? field, string? text)
    {
        if (field != null && text != null) field.Set(text);
    }
}
