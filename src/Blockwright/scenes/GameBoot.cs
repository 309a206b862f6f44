using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.Scenes;

/// <summary>Entry point for hosts: registers the game's scenes and starts the game flow.</summary>
public static class GameBoot
{
    /// <summary>Registers "init" and "game" and loads "init" at the next frame.</summary>
    public static void Install(Engine engine)
    {
        engine.RegisterScene("init", InitScene.Build);
        engine.RegisterScene("game", GameScene.Build);
        engine.LoadScene("init");
    }

    /// <summary>
    /// Presses the start control of a start mode ("empty") once the game scene is up.
    /// Returns false while there is nothing to press yet, so hosts call it again next frame.
    /// </summary>
    public static bool Autostart(Engine engine, string mode)
    {
        var core = GameCore.instance;
        if (engine.ActiveSceneName != "game" || core == null || core.gameObject.IsDestroyed
            || core.Engine != engine || !core.IsStarted)
            return false;
        switch (mode)
        {
            case "empty":
                core.StartEmpty();
                break;
            default:
                engine.Log.Write("unknown start mode: " + mode);
                break;
        }
        return true;
    }
}
