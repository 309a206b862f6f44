using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Blockwright.Platform;

/// <summary>
/// Copies an object tree: names, tags, active flags, local placement, children and components.
/// Each component of the copy is constructed afresh (its field initialisers run), then its fields
/// are copied from the original by these rules, and nothing else:
/// <list type="number">
/// <item>Fields: every instance field, public or private, of the component and its base classes is
/// copied, so a value written into a template shows in every later clone.</item>
/// <item>References: a field naming an object, transform or component of the copied tree names its
/// copy; one naming anything outside the tree keeps naming the same thing.</item>
/// <item>Containers: lists and arrays are new containers whose elements follow rule 2; every other
/// reference (meshes, materials, textures, events, plain objects) is shared with the original.</item>
/// <item>Never copied, left as the copy's constructor made them: readonly fields (buffers the
/// component owns), internal fields (the engine's bookkeeping of a live object), delegates,
/// dictionaries, sets, queues and stacks (lookups a copy rebuilds), and fields marked
/// <see cref="NotClonedAttribute"/>: private state of a live object that a copy must not inherit.</item>
/// </list>
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(Engine engine, SceneObject original, bool live)
    {
        var objectMap = new Dictionary<SceneObject, SceneObject>();
        var componentMap = new Dictionary<Component, Component>();
        var copy = CopyTree(engine, original, null, objectMap, componentMap);
        foreach (var (from, to) in componentMap)
            CopyFields(from, to, objectMap, componentMap);
        foreach (var to in componentMap.Values)
            to.OnCloned();
        return copy;
    }

    private static SceneObject CopyTree(Engine engine, SceneObject from, SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        var to = new SceneObject(engine, from.name) { layer = from.layer };
        to.tag = from.tag;
        if (!from.activeSelf) to.SetActive(false);
        objectMap[from] = to;
        to.transform.localPosition = from.transform.localPosition;
        to.transform.localRotation = from.transform.localRotation;
        to.transform.localScale = from.transform.localScale;
        if (parent != null) to.transform.SetParent(parent.transform, false);
        foreach (var c in from.components)
        {
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.gameObject = to;
            to.components.Add(copy);
            componentMap[c] = copy;
        }
        foreach (var child in from.transform.Children)
            CopyTree(engine, child.gameObject, to, objectMap, componentMap);
        return to;
    }

    private static void CopyFields(Component from, Component to,
        Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        foreach (var f in Fields(from.GetType()))
        {
            var value = f.GetValue(from);
            f.SetValue(to, Remap(value, f.FieldType, objectMap, componentMap));
        }
    }

    private static object? Remap(object? value, Type declared,
        Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return objectMap.TryGetValue(o, out var mo) ? mo : o;
            case Transform t:
                return objectMap.TryGetValue(t.gameObject, out var mt) ? mt.transform : t;
            case Component c:
                return componentMap.TryGetValue(c, out var mc) ? mc : c;
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                if (!elementType.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        copy.SetValue(Remap(array.GetValue(i), elementType, objectMap, componentMap), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var elementType = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) copy.Add(Remap(item, elementType, objectMap, componentMap));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var result = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsCopied(f)) result.Add(f);
            }
        }
        return result.ToArray();
    });

    /// <summary>Rules 1 and 4: which fields a copy takes from its original.</summary>
    private static bool IsCopied(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsAssembly || f.IsDefined(typeof(NotClonedAttribute))) return false;
        // The owning object is set when the copy is made, never copied.
        if (f.Name == "<gameObject>k__BackingField") return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        return !IsLookup(f.FieldType);
    }

    private static bool IsLookup(Type t)
    {
        if (!t.IsGenericType) return false;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>) || d == typeof(Stack<>);
    }
}
