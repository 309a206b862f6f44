using Blockwright.Player;
using Blockwright.Services;
using Blockwright.World;

namespace Blockwright.Core;

/// <summary>
/// Every value the game keeps for the whole process, outside any scene, put back to its first
/// value in one fixed order. The game flow does this when it starts in a new engine, and test
/// fixtures through it, since one test process starts many engines. A scene load within a running
/// engine leaves all of it alone. A static field that can change while the game runs belongs in
/// this list; the few that may outlive an engine (the chunk worker, pools, scratch buffers, caches
/// of assets) are named with their reason beside the test that walks the game's types for them.
/// </summary>
public static class ProcessState
{
    // In order: the singletons and the event listeners first, so no reset below can reach a
    // behaviour of an old engine.
    private static readonly Action[] Resets =
    {
        Singleton.ReleaseAll,
        WorldEvents.Reset,
        GlobalVars.Reset,
        MyInput.ResetSteering,
        MouseLook.ResetOverride,
        DayClock.ResetOverride,
        GameCore.ResetTables,
        Chunk.ResetLight,
        SoundManager.ResetSounds,
        ConsentManager.ResetNotice,
    };

    public static void Reset()
    {
        foreach (var reset in Resets) reset();
    }
}
