namespace Blockwright.Core;

/// <summary>
/// Process-wide game state. Plain statics on purpose: they outlive scene loads, so reloading the
/// scenes keeps a running world's state.
/// </summary>
public static class GlobalVars
{
    public const int GAME_READY = 0;
    public const int GAME_RUNNING = 1;

    /// <summary>Streaming and the player's movement act only while this is <see cref="GAME_RUNNING"/>.</summary>
    public static int gamestate = GAME_READY;
    /// <summary>Launches of the application so far, this one included.</summary>
    public static int launches;
    public static bool sounds = true;
    public static bool music;
    /// <summary>The title panel has not been shown yet in this process.</summary>
    public static bool first_launch = true;

    /// <summary>The values of a fresh launch.</summary>
    public static void Reset()
    {
        gamestate = GAME_READY;
        launches = 0;
        sounds = true;
        music = false;
        first_launch = true;
    }
}
