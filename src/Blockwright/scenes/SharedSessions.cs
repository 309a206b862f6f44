using Blockwright.Platform;
using Blockwright.UI;

namespace Blockwright.Scenes;

/// <summary>The shared-world session the game scene's network panels talk to.</summary>
public static class SharedSessions
{
    /// <summary>The session for a new game scene; null while the game has no network to offer.</summary>
    public static ISharedSession? Make(Engine engine) => null;
}
