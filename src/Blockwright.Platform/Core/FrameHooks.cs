// Which of the per-frame hooks a component type overrides. The frame loop walks every component of
// the scene three or four times a frame, and most of them (renderers, colliders, bodies, markers)
// override none of the hooks: with a crowd of roamers each carrying a dozen parts, telling those
// apart by type once saves asking each one, every pass, whether its object is active.
using System.Collections.Concurrent;
using System.Reflection;

namespace Blockwright.Platform;

[Flags]
internal enum FrameHooks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Unknown = 128,
}

internal static class FrameHookTable
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> known = new();

    public static FrameHooks Of(Type type) => known.GetOrAdd(type, static t =>
    {
        var hooks = FrameHooks.None;
        if (Overrides(t, nameof(Component.Update))) hooks |= FrameHooks.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) hooks |= FrameHooks.LateUpdate;
        if (Overrides(t, nameof(Component.FixedUpdate))) hooks |= FrameHooks.FixedUpdate;
        return hooks;
    });

    private static bool Overrides(Type t, string hook) =>
        t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
