/*
 * Copies a tree of objects in two passes that share one map from each source to its copy.
 * CopyObjects first builds the new objects, transforms and components and enters each pair;
 * CopyFields then fills the components, with CopyValue looking references up in that map.
 * Instantiate places the result of CloneTree under a parent, in a scene and at a pose, while
 * CopyFieldsAcross runs the second pass alone for a single pair.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Brimvale.Engine;

/// <summary>
/// Copies object trees: every component gets a fresh instance with its fields copied. References to
/// objects and components inside the copied tree point at their copies. Only data fields are copied
/// (public fields not marked [NonSerialized], and fields marked [SerializeField]); other private state
/// starts fresh, as a new object's would; arrays, lists and plain
/// [Serializable] records are copied too; anything else (templates, shared data) is shared. Event
/// subscriptions are not carried over.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// DeclaredOnly makes each type list only its own fields, so the walks up the base types reach
    /// private base fields and meet no inherited field twice.
    /// </summary>
    private const BindingFlags Inst = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Shared by the whole process, and concurrent because each thread may host its own runtime.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, float? rotation)
    {
        if (original.IsDestroyed) throw new ObjectDisposedException(original.Name, "Cannot instantiate a destroyed object");
        var rt = Runtime.Require();
        var copy = CloneTree(original);
        // A template, which has no scene, passes its name on unchanged; a copy of an object in a
        // scene gets the suffix.
        copy.Name = original.Name + (original.Scene == null ? "" : "(Clone)");
        var scene = parent?.GameObject.Scene ?? rt.SceneManager.ActiveScene;
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        copy.MoveToScene(scene);
        // The pose is set once the parent is in place, and activation is refreshed last, so
        // whatever that triggers finds parent, scene and pose settled.
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        copy.RefreshActiveInHierarchy();
        return copy;
    }

    /// <summary>A copy outside every scene, with no callbacks run.</summary>
    public static GameObject CloneTree(GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyObjects(original, map);
        // Fields wait until the whole tree is mapped, since a component may refer to one built
        // later. The snapshot is needed because CopyValue adds records to the map during the loop.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc) CopyFields(sc, (Component)dst, sc.GetType(), map);
        return copy;
    }

    /// <summary>
    /// Finds the matching component by position: sibling indexes are pushed on the way up and
    /// popped on the way down. For child 0 of the root's child 2, it pushes 0 then 2 and descends
    /// through 2 then 0. The original must lie within originalRoot, and both trees must have the
    /// same shape.
    /// </summary>
    public static Component Counterpart(Component original, GameObject originalRoot, GameObject copyRoot)
    {
        var path = new Stack<int>();
        for (var t = original.transform; t != originalRoot.Transform; t = t.Parent!) path.Push(t.GetSiblingIndex());
        var target = copyRoot.Transform;
        while (path.Count > 0) target = target.GetChild(path.Pop());
        int index = original.gameObject.Components.ToList().IndexOf(original);
        return target.GameObject.Components[index];
    }

    private static GameObject CopyObjects(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name, null) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.Enabled = c.Enabled;
            dst.AddComponentSilently(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CopyObjects(child.GameObject, map);
            cc.Transform.SetParent(dst.Transform, keepWorld: false);
        }
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Stopping below Component leaves its bookkeeping fields out, which is why Enabled is
        // copied by hand elsewhere.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(Inst))
                if (!f.IsLiteral && (f.IsPublic && !f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(SerializeFieldAttribute))))
                    list.Add(f);
        return list.ToArray();
    });

    /// <summary>Copies the data fields of <paramref name="src"/>'s type onto <paramref name="dst"/>, an instance of a subclass.</summary>
    public static void CopyFieldsAcross(Component src, Component dst)
    {
        // Seeding the map with this pair turns a reference from src to itself into one to dst;
        // other objects stay shared.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [src] = dst };
        dst.Enabled = src.Enabled;
        CopyFields(src, dst, src.GetType(), map);
    }

    private static void CopyFields(object src, object dst, Type type, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(type))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        }
        // a group's flags written past its setters
        UI.CanvasGroup.NoteIfGroup(dst);
    }

    private static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case GameObject or Component or Transform:
                // A reference to something outside the copied tree is not in the map and is kept
                // as it is.
                return map.TryGetValue(v, out var mapped) ? mapped : v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                // Primitive and enum elements hold no references, so one shallow clone is enough;
                // other arrays go element by element.
                if (et.IsPrimitive || et.IsEnum) return arr.Clone();
                var na = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map), i);
                return na;
            }
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var nl = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src) nl.Add(CopyValue(item, map));
            return nl;
        }
        // The attribute must be on the type itself, not inherited, and a parameterless constructor
        // must exist; otherwise the instance is shared.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t)
            && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            if (map.TryGetValue(v, out var seen)) return seen;
            var copy = Activator.CreateInstance(t, nonPublic: true)!;
            // Entered before its fields are copied, so records that refer to each other in a
            // circle end here, and two references to one record get the same copy.
            map[v] = copy;
            // Unlike components, records have all their instance fields copied, private ones
            // included, except delegates.
            for (var x = t; x != null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(Inst))
                    if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) f.SetValue(copy, CopyValue(f.GetValue(v), map));
            return copy;
        }
        return v;
    }
}
