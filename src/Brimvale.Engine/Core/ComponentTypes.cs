/*
 * Answers by reflection which steps a component type takes part in, whether it handles touches,
 * and which type a name means. Each answer is worked out on the first question and kept in a
 * concurrent dictionary, so later calls cost one lookup and may come from several threads. StepsOf
 * and HearsTouches rest on the same test: a callback counts when its declaring type is not
 * Component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brimvale.Engine;

/// <summary>Reflection facts about component types, computed once per type.</summary>
internal static class ComponentTypes
{
    private static readonly ConcurrentDictionary<Type, StepKind> Steps = new();
    private static readonly ConcurrentDictionary<string, Type?> ByName = new();
    private const BindingFlags Inst = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static StepKind StepsOf(Type t) => Steps.GetOrAdd(t, static type =>
    {
        StepKind k = StepKind.None;
        if (Overrides(type, nameof(Component.StepPhysics))) k |= StepKind.Physics;
        if (Overrides(type, nameof(Component.StepFrame))) k |= StepKind.Frame;
        if (Overrides(type, nameof(Component.StepLate))) k |= StepKind.Late;
        return k;
    });

    private static readonly ConcurrentDictionary<Type, bool> Touches = new();

    /// <summary>Whether the type overrides <see cref="Component.OnTouched"/>; the base handler does nothing.</summary>
    public static bool HearsTouches(Type t) =>
        Touches.GetOrAdd(t, static type => type.GetMethod(nameof(Component.OnTouched), Inst, [typeof(Collider)])?.DeclaringType != typeof(Component));

    /// <summary>
    /// GetMethod gives the most derived version, so an override anywhere up the chain counts: if A
    /// overrides StepFrame and B derives from A without its own, B still gets StepKind.Frame.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, Inst, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    /// <summary>
    /// Finds a component type by full name, or by short name when that is unique among loaded assemblies.
    /// </summary>
    public static Type? Find(string name) => ByName.GetOrAdd(name, static n =>
    {
        // A short-name match is only remembered, since a later assembly may still hold the full
        // name, which wins at once. A null result is cached too.
        Type? shortMatch = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            // When some types of an assembly cannot load, the ones that did are still searched.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName == n) return t;
                if (t.Name == n) shortMatch ??= t;
            }
        }
        return shortMatch;
    });
}
