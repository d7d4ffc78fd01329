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

    // Longer chains than this are a cycle spelt in different ways, or not worth following.
    private const int MaxExtendsDepth = 32;

    // The templates being built on this thread, outermost first: "extends" loads its base while the
    // template that names it is still being built, so a cycle would otherwise recurse until the stack ends.
    [ThreadStatic] private static List<string>? _building;

    public static GameObject Build(string path, JsonElement root)
    {
        var building = _building ??= [];
        var key = NormalisePath(path);
        var at = building.IndexOf(key);
        if (at >= 0)
        {
            var chain = string.Join(" -> ", building.Skip(at).Append(key).Select(p => $"\"{p}\""));
            throw new ContentException($"{building[^1]}: \"extends\" leads round in a cycle ({chain})");
        }
        if (building.Count >= MaxExtendsDepth)
            throw new ContentException($"{building[^1]}: \"extends\" goes more than {MaxExtendsDepth} templates deep");
        building.Add(key);
        try
        {
            var pending = new List<(Component C, JsonElement Fields, string Where)>();
            var go = BuildNode(path, root, null, pending, Path.GetFileName(path), isRoot: true);
            GameObject? Resolve(string reference)
            {
                if (reference is "." or "") return go;
                return go.Transform.Find(reference.StartsWith("./") ? reference[2..] : reference)?.GameObject;
            }
            foreach (var (c, fields, where) in pending) ContentReader.ReadMembers(c, fields, where, Resolve);
            CheckTree(go, path, Path.GetFileName(path));
            return go;
        }
        finally
        {
            building.RemoveAt(building.Count - 1);
        }
    }

    private static string NormalisePath(string path) => path.Replace('\\', '/').Trim('/');

    // Every component that checks its values does so once the whole template (references included) is read.
    private static void CheckTree(GameObject go, string file, string objectPath)
    {
        for (int i = 0; i < go.Components.Count; i++)
            if (go.Components[i] is IContentChecked checkedComponent)
                checkedComponent.CheckContent($"{file}:{objectPath}.components[{i}]({go.Components[i].GetType().Name})");
        foreach (var child in go.Transform.Children)
            CheckTree(child.GameObject, file, $"{objectPath}/{child.GameObject.Name}");
    }

    private static string? Text(JsonElement value, string where, string key) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        _ => throw new ContentException($"{where}: \"{key}\" must be a text, got {value.ValueKind.ToString().ToLowerInvariant()}"),
    };

    private static JsonElement.ArrayEnumerator Items(JsonElement value, string where, string key) =>
        value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray()
            : throw new ContentException($"{where}: \"{key}\" must be a list, got {value.ValueKind.ToString().ToLowerInvariant()}");

    private static GameObject BuildNode(string file, JsonElement node, GameObject? existing,
        List<(Component, JsonElement, string)> pending, string defaultName, bool isRoot)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: an object node must be a JSON object");
        foreach (var p in node.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw new ContentException($"{file}: unknown key \"{p.Name}\" on object \"{defaultName}\"");

        GameObject go;
        var where = $"{file}:{defaultName}";
        if (node.TryGetProperty("extends", out var ext))
        {
            var basePath = Text(ext, where, "extends");
            if (string.IsNullOrWhiteSpace(basePath)) throw new ContentException($"{where}: \"extends\" names no template");
            GameObject? baseTemplate;
            try
            {
                baseTemplate = Resources.Load<GameObject>(basePath);
            }
            catch (ArgumentException e)
            {
                throw new ContentException($"{where}: extends \"{basePath}\": {e.Message}", e);
            }
            if (baseTemplate == null) throw new ContentException($"{where}: extends missing template \"{basePath}\"");
            go = ObjectCloner.CloneTree(baseTemplate);
        }
        else go = existing ?? new GameObject(defaultName, null);

        if (node.TryGetProperty("name", out var n)) go.Name = Text(n, where, "name") ?? go.Name;
        else if (isRoot && existing == null) go.Name = defaultName;
        if (node.TryGetProperty("tag", out var tag)) go.Tag = Text(tag, where, "tag") ?? "Untagged";
        if (node.TryGetProperty("layer", out var layer))
        {
            var number = ContentReader.Read<int>(layer, $"{where}.layer");
            // The collision matrix has 32 layers; any other number would index past it at the first contact.
            if (number is < 0 or > 31) throw new ContentException($"{where}.layer: {number} is not a layer (0 to 31)");
            go.Layer = number;
        }
        if (node.TryGetProperty("active", out var active)) go.SetActive(ContentReader.Read<bool>(active, $"{where}.active"));
        if (node.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = ContentReader.Read<Vector3>(pos, $"{where}.position");
        if (node.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = ContentReader.Read<float>(rot, $"{where}.rotation");
        if (node.TryGetProperty("scale", out var scale)) go.Transform.LocalScale = ContentReader.Read<Vector3>(scale, $"{where}.scale");

        if (node.TryGetProperty("components", out var comps))
        {
            int i = 0;
            foreach (var c in Items(comps, where, "components"))
            {
                var cw = $"{where}.components[{i++}]";
                if (c.ValueKind != JsonValueKind.Object) throw new ContentException($"{cw}: a component must be a JSON object");
                var typeName = c.TryGetProperty("type", out var tn) ? Text(tn, cw, "type") : null;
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
                if (c.TryGetProperty("enabled", out var en)) comp.Enabled = ContentReader.Read<bool>(en, $"{cw}.enabled");
                if (c.TryGetProperty("fields", out var fields))
                {
                    if (fields.ValueKind != JsonValueKind.Object) throw new ContentException($"{cw}({typeName}).fields: must be a JSON object");
                    pending.Add((comp, fields, $"{cw}({typeName})"));
                }
                foreach (var p in c.EnumerateObject())
                    if (p.Name is not ("type" or "enabled" or "fields"))
                        throw new ContentException($"{cw}: unknown key \"{p.Name}\" (fields go under \"fields\")");
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            int i = 0;
            foreach (var ch in Items(children, where, "children"))
            {
                if (ch.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}.children[{i}]: an object node must be a JSON object");
                var childName = ch.TryGetProperty("name", out var cn) ? Text(cn, $"{where}.children[{i}]", "name") ?? $"child{i}" : $"child{i}";
                var existingChild = go.Transform.Find(childName)?.GameObject;
                var child = BuildNode(file, ch, existingChild, pending, childName, isRoot: false);
                if (existingChild == null) child.Transform.SetParent(go.Transform, keepWorld: false);
                i++;
            }
        }
        return go;
    }
}
