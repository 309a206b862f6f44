using Blockwright.Platform;

namespace Blockwright.Core;

/// <summary>
/// The one lifecycle of the game's singletons. A behaviour claims its kind's slot when it wakes and
/// releases it when it is destroyed; <see cref="ReleaseAll"/> empties every slot when the game flow
/// starts in a new engine. So a slot names a live behaviour of the running engine, or nothing, and
/// callers never have to ask which engine or scene a static came from.
///
/// One rule for the accessors: every kind's static <c>instance</c> is nullable
/// (<c>public static X? instance => Singleton&lt;X&gt;.Current;</c>), since any slot is empty before
/// its behaviour wakes, after it is destroyed and in a fresh engine. Code that can do without the
/// behaviour asks with <c>?.</c>; code that cannot says why in a throw rather than a <c>!</c>.
/// </summary>
public static class Singleton
{
    private static readonly List<Action> clearers = new();

    /// <summary>Empties the slot of every kind that ever claimed one.</summary>
    public static void ReleaseAll()
    {
        foreach (var clear in clearers) clear();
    }

    internal static void Track(Action clear) => clearers.Add(clear);
}

/// <summary>The slot of one kind of singleton behaviour; see <see cref="Singleton"/>.</summary>
public static class Singleton<T> where T : Behaviour
{
    private static T? current;

    static Singleton() => Singleton.Track(() => current = null);

    /// <summary>The live behaviour holding the slot, or null.</summary>
    public static T? Current => current is { gameObject.IsDestroyed: false } ? current : null;

    /// <summary>Takes the slot, replacing whoever held it (the newest scene's behaviour wins).</summary>
    public static void Claim(T behaviour) => current = behaviour;

    /// <summary>Takes the slot only when no live behaviour holds it (the first one stays).</summary>
    public static bool ClaimIfFree(T behaviour)
    {
        if (Current != null) return false;
        current = behaviour;
        return true;
    }

    /// <summary>Gives the slot back if this behaviour holds it; a newer holder keeps it.</summary>
    public static void Release(T behaviour)
    {
        if (ReferenceEquals(current, behaviour)) current = null;
    }
}
