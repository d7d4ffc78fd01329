using System.Numerics;
using System.Text.Json;

namespace Brimvale.Engine;

/// <summary>
/// Builds an object template from JSON:
/// <code>
/// { "name": "Hacklor", "extends": "Units/Base", "tag": "Unit", "layer": 8, "active": true,
///   "position": [0,0,0], "rotation": 0, "scale": [1,1,1],
///   "components": [ { "type": "Hacklor", "enabled": true, "fields": { "health": 100, "head": "Body/Head" } } ],
///   "children": [ { "name": "Body", ... } ] }
/// </code>
/// "extends" starts from a copy of another template; its components are then updated by type (a
/// subclass of a base component replaces it and keeps its values) and its children by name. References inside "fields" name objects of this template by path ("." is the root)
/// or other templates by "@path".
/// </summary>
internal static class TemplateBuilder
{
    private static readonly HashSet<string> NodeKeys =
        ["name", "extends", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    public static GameObject Build(string path, JsonElement root)
    {
        var pending = new List<(Component C, JsonElement Fields, string Where)>();
        var go = BuildNode(path, root, null, pending, Path.GetFileName(path), isRoot: true);
        GameObject? Resolve(string reference)
        {
            if (reference is "." or "") return go;
            return go.Transform.Find(reference.StartsWith("./") ? reference[2..] : reference)?.GameObject;
        }
        foreach (var (c, fields, where) in pending) ContentReader.ReadMembers(c, fields, where, Resolve);
        return go;
    }

    private static GameObject BuildNode(string file, JsonElement node, GameObject? existing,
        List<(Component, JsonElement, string)> pending, string defaultName, bool isRoot)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: an object node must be a JSON object");
        foreach (var p in node.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw new ContentException($"{file}: unknown key \"{p.Name}\" on object \"{defaultName}\"");

        GameObject go;
        if (node.TryGetProperty("extends", out var ext))
        {
            var basePath = ext.GetString() ?? "";
            var baseTemplate = Resources.Load<GameObject>(basePath) ?? throw new ContentException($"{file}: extends missing template \"{basePath}\"");
            go = ObjectCloner.CloneTree(baseTemplate);
        }
        else go = existing ?? new GameObject(defaultName, null);

        var where = $"{file}:{defaultName}";
        if (node.TryGetProperty("name", out var n)) go.Name = n.GetString() ?? go.Name;
        else if (isRoot && existing == null) go.Name = defaultName;
        if (node.TryGetProperty("tag", out var tag)) go.Tag = tag.GetString() ?? "Untagged";
        if (node.TryGetProperty("layer", out var layer)) go.Layer = ContentReader.Read<int>(layer, $"{where}.layer");
        if (node.TryGetProperty("active", out var active)) go.SetActive(ContentReader.Read<bool>(active, $"{where}.active"));
        if (node.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = ContentReader.Read<Vector3>(pos, $"{where}.position");
        if (node.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = ContentReader.Read<float>(rot, $"{where}.rotation");
        if (node.TryGetProperty("scale", out var scale)) go.Transform.LocalScale = ContentReader.Read<Vector3>(scale, $"{where}.scale");

        if (node.TryGetProperty("components", out var comps))
        {
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                var cw = $"{where}.components[{i++}]";
                var typeName = c.TryGetProperty("type", out var tn) ? tn.GetString() : null;
                var type = typeName == null ? null : ComponentTypes.Find(typeName);
                if (type == null) throw new ContentException($"{cw}: unknown component type \"{typeName}\"");
                var comp = go.Components.FirstOrDefault(x => x.GetType() == type);
                var baseComp = comp == null ? go.Components.FirstOrDefault(x => type.IsSubclassOf(x.GetType())) : null;
                if (baseComp != null)
                {
                    // a kind specialising its base template's component takes its place, keeping its values
                    comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                    ObjectCloner.CopyFieldsAcross(baseComp, comp);
                    go.ReplaceComponentSilently(baseComp, comp);
                }
                else if (comp == null)
                {
                    comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                    go.AddComponentSilently(comp);
                }
                if (c.TryGetProperty("enabled", out var en)) comp.Enabled = en.GetBoolean();
                if (c.TryGetProperty("fields", out var fields)) pending.Add((comp, fields, $"{cw}({typeName})"));
                foreach (var p in c.EnumerateObject())
                    if (p.Name is not ("type" or "enabled" or "fields"))
                        throw new ContentException($"{cw}: unknown key \"{p.Name}\" (fields go under \"fields\")");
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            int i = 0;
            foreach (var ch in children.EnumerateArray())
            {
                var childName = ch.TryGetProperty("name", out var cn) ? cn.GetString() ?? $"child{i}" : $"child{i}";
                var existingChild = go.Transform.Find(childName)?.GameObject;
                var child = BuildNode(file, ch, existingChild, pending, childName, isRoot: false);
                if (existingChild == null) child.Transform.SetParent(go.Transform, keepWorld: false);
                i++;
            }
        }
        return go;
    }
}
