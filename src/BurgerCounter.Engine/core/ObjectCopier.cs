/*
 * Makes a copy in two passes that share one map, keyed by reference, from source to copy.
 * CloneTree first creates all objects and components; only then does CopyFields run, so a field
 * can refer to any object of the tree, whatever the order of creation. The tree is built inside a
 * template scope, and Materialize turns it into scene objects unless the result is to be a
 * template. Parenting and activation come last, so Awake sees filled fields and the final parent.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace BurgerCounter.Engine;

/// <summary>
/// Copies object trees. Component fields of plain values, strings, assets, object references and lists or
/// [Serializable] classes of those are copied; references into the copied tree are pointed at the copies.
/// Other fields (subjects, caches, delegates) stay as the new component's constructor made them.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Instantiate(GameObject template, RectTransform? parent, bool worldPositionStays)
    {
        if (template.destroyed) throw new InvalidOperationException("Cannot copy a destroyed object");
        var ctx = EngineContext.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject root;
        using (ctx.TemplateScope()) root = CloneTree(template, null, map);
        root.name = template.name + "(Clone)";

        // Collected up front because CopyFields adds serializable objects to the map, which must
        // not change while it is enumerated.
        var pairs = new List<(Component src, Component dst)>();
        foreach (var (k, v) in map)
            if (k is Component src && src is not RectTransform) pairs.Add((src, (Component)v));
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);

        // A copy made while a template is being built, or under a template parent, stays a
        // template: it joins no scene and gets no callbacks.
        bool asTemplate = ctx.BuildingTemplate || (parent != null && parent.gameObject.isTemplate);
        if (!asTemplate) Materialize(root);

        var templatePos = template.transform.localPosition;
        var templateScale = template.transform.localScale;
        if (parent != null)
        {
            parent.InsertChildRaw(root.transform);
            if (worldPositionStays)
            {
                var ps = parent.lossyScale;
                // The template's local scale and position are taken as the world values to reach.
                // A template scale of 1 under a parent scale of 2 gives a local scale of 0.5; a
                // parent scale of 0 gives 0 instead of a division by zero.
                root.transform.localScale = new System.Numerics.Vector3(
                    ps.X == 0 ? 0 : templateScale.X / ps.X, ps.Y == 0 ? 0 : templateScale.Y / ps.Y, ps.Z == 0 ? 0 : templateScale.Z / ps.Z);
                root.transform.position = templatePos;
            }
        }
        else if (!asTemplate)
        {
            root.rootScene = ctx.Scenes.SceneForNewObjects;
            root.rootScene.AddRoot(root);
        }

        if (!asTemplate && root.activeInHierarchy) Lifecycle.HierarchyActiveChanged(root, true);
        return root;
    }

    private static void Materialize(GameObject go)
    {
        go.isTemplate = false;
        go.everActivated = true;
        foreach (var child in go.transform.children) Materialize(child.gameObject);
    }

    private static GameObject CloneTree(GameObject src, RectTransform? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.name) { tag = src.tag };
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        CopyTransform(src.transform, dst.transform);
        foreach (var c in src.Components)
        {
            // The new GameObject already has its RectTransform, which CopyTransform filled.
            if (c is RectTransform || c.destroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"Cannot create {c.GetType().Name}"));
            copy.enabledFlagRaw = c.enabled;
            dst.AttachComponentSilently(copy);
            map[c] = copy;
        }
        if (parent != null) parent.InsertChildRaw(dst.transform);
        // Children are cloned in list order, which keeps the sibling order of the source.
        foreach (var child in src.transform.children) CloneTree(child.gameObject, dst.transform, map);
        return dst;
    }

    private static void CopyTransform(RectTransform s, RectTransform d)
    {
        d.anchorMin = s.anchorMin;
        d.anchorMax = s.anchorMax;
        d.pivot = s.pivot;
        d.anchoredPosition = s.anchoredPosition;
        d.sizeDelta = s.sizeDelta;
        d.localScale = s.localScale;
        d.localZ = s.localZ;
        d.isRootCanvas = s.isRootCanvas;
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks the base classes one by one, since reflection does not return their private fields
        // from the derived type. Stopping at Component leaves the copy its own lifecycle flags and
        // owner.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Being readonly does not by itself exclude a field: a readonly List<int> is
                // copied and replaces the list the constructor made.
                if (f.IsInitOnly && !f.FieldType.IsValueType && !IsCopyableType(f.FieldType)) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!IsCopyableType(f.FieldType)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            f.SetValue(dst, CopyValue(v, f.FieldType, map));
        }
    }

    /// <summary>
    /// Judges a field by its declared type. Arrays and lists are judged by their element, so a
    /// List&lt;Action&gt; is refused because Action is a delegate.
    /// </summary>
    internal static bool IsCopyableType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        // A struct is copied whole, whatever it holds.
        if (t.IsValueType) return true;
        if (typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)) return true;
        if (typeof(IAsset).IsAssignableFrom(t)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsArray) return IsCopyableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyableType(t.GetGenericArguments()[0]);
        // Custom collection classes are refused even when marked [Serializable], so they stay as
        // the constructor made them.
        return t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(t);
    }

    /// <summary>
    /// Works on the runtime type of the value, so a subclass held in a base-typed field is copied
    /// as the subclass.
    /// </summary>
    private static object? CopyValue(object? v, Type declared, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var t = v.GetType();
        // References inside a struct are not followed, so they still point at what the source's
        // struct points at.
        if (t.IsValueType || v is string) return v;
        // A reference into the copied tree becomes its copy; one to an object outside the tree, or
        // to an asset, is kept as it is.
        if (v is GameObject or Component or IAsset)
            return map.TryGetValue(v, out var mapped) ? mapped : v;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return copy;
        }
        // Lists and arrays are not entered in the map, so two fields sharing one list end up with
        // a list each.
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var item in list) copy.Add(CopyValue(item, et, map));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false))
        {
            if (map.TryGetValue(v, out var done)) return done;
            // Without a parameterless constructor no constructor or field initializer runs, so
            // fields that are not copied stay null or zero.
            var copy = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
                ? Activator.CreateInstance(t, nonPublic: true)!
                : RuntimeHelpers.GetUninitializedObject(t);
            // Recorded before its fields are copied, so a cycle such as a to b to a ends at the
            // lookup above, and an object shared by two fields stays shared.
            map[v] = copy;
            CopyFields(v, copy, map);
            return copy;
        }
        return v;
    }
}
