/*
 * Walks the game assembly's static fields by reflection and tests whether ProcessState.Reset
 * restores each one not listed in MayStay. Writable fields go through PutBack, which plants a
 * different value made by Other and resets. Readonly events go through ListenerOutlivesReset, and
 * other readonly fields pass only if Fixed accepts their type. A second test checks the list the
 * other way round, so that its entries name real fields. Both rely on NameOf for the keys.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Core;

/// <summary>
/// Every static field of the game that can change while it runs is put back by
/// <see cref="ProcessState.Reset"/>, or is named in <see cref="MayStay"/> with the reason it may
/// outlive an engine. The walk finds new fields by itself: a static added without a reset fails
/// here until it joins the reset list or the list below.
/// </summary>
public class ProcessStateTests
{
    /// <summary>Statics that keep their value across engines on purpose, each with why.</summary>
    private static readonly Dictionary<string, string> MayStay = new()
    {
        ["Singleton.clearers"] = "one clearer per singleton kind, added by the kind's static constructor once a process; the slots they empty are reset",
        ["Singleton`1.current"] = "each kind's slot, emptied by Singleton.ReleaseAll at the top of the reset list",
        ["ChunkPreparer.Queue"] = "the one worker's queue, shared by every engine; a streamer clears its own jobs when it is destroyed",
        ["ChunkPreparer.Worker"] = "the one worker thread of the process, started on first need",
        ["ChunkPreparer.WorkerBuffers"] = "the worker thread's own scratch buffers",
        ["BlockGrid.Pool"] = "grids given back by destroyed chunks; a grid is cleared when it is taken again",
        ["Chunk.SharedBuffers"] = "scratch of the mesh build on the main thread, filled afresh by every build",
        ["Chunk.SharedClasses"] = "scratch of the mesh build, filled from the catalogue by every build",
        ["Chunk.SharedNeighbours"] = "scratch of the mesh build on the main thread, filled afresh by every build",
        ["Chunk.LightPending"] = "chunks waiting to be relit at the end of the frame; emptied by every relighting and by the reset",
        ["Chunk.Relighting"] = "scratch of the relighting at the end of the frame",
        ["BlockClassTable.see_through_blocks"] = "scratch of filling a class table",
        ["BlockClassTable.exposing_blocks"] = "scratch of filling a class table",
        ["BlockClassTable.shaped_blocks"] = "scratch of filling a class table",
        ["SoundBank.Clips"] = "the synthesised clips, made on first use and the same for every engine",
        ["AtlasTiles.Rows"] = "the atlas table asset, read once; it ships with the game",
        ["SaveFiles.Utf8"] = "an encoding keeps no state",
    };

    /// <summary>
    /// Constants are dropped because they cannot change; readonly fields stay in, since the object
    /// they hold may still change.
    /// </summary>
    private static IEnumerable<FieldInfo> GameStatics() =>
        typeof(GameCore).Assembly.GetTypes()
            // Lambda caches and closures of the compiler; an auto-property's backing field is kept.
            .Where(t => !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    /// <summary>
    /// Builds the key used in MayStay: the namespace is cut off, a nested type's plus sign becomes
    /// a dot, and a backing field takes its property's name. A type A.B.Outer+Inner with a field
    /// named count gives Outer.Inner.count, while a generic type keeps its arity mark, as in
    /// Singleton`1.current.
    /// </summary>
    private static string NameOf(FieldInfo f)
    {
        string type = f.DeclaringType!.FullName!;
        type = type[(type.LastIndexOf('.') + 1)..].Replace('+', '.');
        string field = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return type + "." + field;
    }

    /// <summary>Kinds a readonly field cannot change through: values, texts, and tables (arrays filled when the type is first used).</summary>
    private static bool Fixed(Type t) =>
        t.IsValueType || t == typeof(string) || t.IsArray || typeof(Delegate).IsAssignableFrom(t)
        || (t.IsInterface && t.IsGenericType && t.GetGenericTypeDefinition().Name.StartsWith("IReadOnly"));

    private static bool IsEvent(Type t) => t == typeof(GameEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>));

    [Fact]
    public void EveryStaticThatChangesIsResetOrSaysWhyNot()
    {
        // PutBack takes the value it finds as the launch value, so whatever earlier tests left
        // behind must be cleared first.
        ProcessState.Reset();
        using var host = new TestEngine();
        var owner = host.Engine.CreateObject("listener").AddComponent<Probe>();
        var missed = new List<string>();
        foreach (var f in GameStatics())
        {
            string name = NameOf(f);
            if (MayStay.ContainsKey(name)) continue;
            // Reflection cannot read or write a static of an open generic type, so such a field
            // can only be accepted by name.
            if (f.DeclaringType!.ContainsGenericParameters) missed.Add(name + " (in a generic type: name it in MayStay)");
            else if (f.IsInitOnly)
            {
                // A readonly event remains the same object, so the check is whether its listeners
                // are gone, not whether the field was replaced.
                if (IsEvent(f.FieldType))
                {
                    if (ListenerOutlivesReset(f, owner)) missed.Add(name + " keeps its listeners");
                }
                else if (!Fixed(f.FieldType)) missed.Add(name + $" ({f.FieldType.Name}: reset what it holds, or name it in MayStay)");
            }
            else if (!PutBack(f)) missed.Add(name);
        }
        // Planting values and registering listeners disturbs shared state, so it is reset again
        // before the assertion can throw.
        ProcessState.Reset();
        Assert.True(missed.Count == 0, "not put back by ProcessState.Reset: " + string.Join(", ", missed));
    }

    [Fact]
    public void EveryReasonNamesAFieldThatExists()
    {
        var names = GameStatics().Select(NameOf).ToHashSet();
        // A renamed or removed field would otherwise leave a dead entry that could later excuse a
        // new field of the same name.
        var stale = MayStay.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "no such static: " + string.Join(", ", stale));
    }

    /// <summary>Sets the field to something a launch never has, resets, and sees whether the launch value came back.</summary>
    private static bool PutBack(FieldInfo f)
    {
        object? launch = f.GetValue(null);
        // Must differ from the launch value, or a field that Reset ignores would seem to be
        // restored.
        object? planted = Other(f.FieldType, launch);
        try
        {
            f.SetValue(null, planted);
            ProcessState.Reset();
            object? after = f.GetValue(null);
            // Values must equal the launch value. For references it is enough that the planted one
            // is gone, because a reset may create a fresh object: a list replaced by null passes
            // once any new list is there.
            return f.FieldType.IsValueType ? Equals(after, launch) : !ReferenceEquals(after, planted);
        }
        finally
        {
            // Runs even when the reset missed the field or threw, so one failure does not spoil
            // the checks of later fields.
            f.SetValue(null, launch);
        }
    }

    /// <summary>
    /// Returns a value unlike the given one. False becomes true, 0 becomes 1, and a reference that
    /// is set becomes null; one that is null gets a new object. Types it cannot handle throw, so a
    /// new kind of field fails loudly instead of going unchecked.
    /// </summary>
    private static object? Other(Type t, object? value)
    {
        // Boxing turns an empty nullable into null, so this case comes before those that unbox. An
        // empty int? yields 1, and one holding 5 yields null.
        if (Nullable.GetUnderlyingType(t) is { } inner) return value == null ? Other(inner, Activator.CreateInstance(inner)) : null;
        if (t == typeof(bool)) return !(bool)value!;
        if (t.IsEnum) return Enum.ToObject(t, Convert.ToInt64(value) + 1);
        if (t.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(value) + 1, t);
        if (t.IsValueType) throw new NotSupportedException($"no other value of {t.Name} to plant: teach Other one");
        if (value != null) return null;
        if (t == typeof(string)) return "planted";
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 1);
        if (t.IsAbstract || t.IsInterface) throw new NotSupportedException($"no {t.Name} to plant: teach Other one");
        // No constructor runs, which avoids needing arguments or causing side effects; only the
        // object's identity is compared.
        return RuntimeHelpers.GetUninitializedObject(t);
    }

    private static bool ListenerOutlivesReset(FieldInfo f, Behaviour owner)
    {
        var e = f.GetValue(null)!;
        // The payload type is known only at run time, so ListenTo is closed over it by reflection;
        // a plain event can be called directly.
        Func<bool> heard = e is GameEvent plain
            ? Listen(plain, owner)
            : (Func<bool>)typeof(ProcessStateTests).GetMethod(nameof(ListenTo), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(f.FieldType.GetGenericArguments()[0]).Invoke(null, new[] { e, owner })!;
        ProcessState.Reset();
        return heard();
    }

    private static Func<bool> Listen(GameEvent e, Behaviour owner)
    {
        bool heard = false;
        e.Register(owner, () => heard = true);
        // The event is raised only when this function is called, after the reset, so heard turns
        // true only if the registration survived.
        return () => { e.Raise(); return heard; };
    }

    private static Func<bool> ListenTo<T>(GameEvent<T> e, Behaviour owner)
    {
        bool heard = false;
        e.Register(owner, _ => heard = true);
        return () => { e.Raise(default!); return heard; };
    }

    private sealed class Probe : Behaviour;
}
