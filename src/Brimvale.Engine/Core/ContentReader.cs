/*
 * Turns a JSON element into a value of a requested type by recursion. Read wraps ReadValue, which
 * picks a branch by the target type; plain objects go on to ReadMembers, which calls Read again
 * for each property. The path text grows on the way down, so an error can name its place, and the
 * reference resolver is handed along unchanged to ReadReference. The one shared state is the cache
 * of member lookups.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Brimvale.Engine;

/// <summary>
/// Reads JSON content into typed values member by member, naming the file and member on any mismatch.
/// Object references inside a template ("Body/Head", "." for the root) and template references
/// ("@Effects/Blood") are resolved through the template being built.
/// </summary>
public static class ContentReader
{
    private const BindingFlags Inst = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    /// <summary>Resolves a reference text to an object of a template being built.</summary>
    internal delegate GameObject? ReferenceResolver(string reference);

    /// <summary>
    /// Passes no resolver, so a reference inside the value must have the "@" form. A JSON null
    /// gives null when T is a reference type, despite the "!".
    /// </summary>
    public static T Read<T>(JsonElement e, string where) => (T)Read(e, typeof(T), where, null)!;

    internal static object? Read(JsonElement e, Type t, string where, ReferenceResolver? refs)
    {
        // Conversion errors become a ContentException here, while one thrown deeper passes
        // unchanged and keeps its more exact path. Elements of arrays, lists and dictionaries go
        // through ReadValue directly, so a conversion error in one of them is reported under the
        // path of the member that holds the collection.
        try { return ReadValue(e, t, where, refs); }
        catch (ContentException) { throw; }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new ContentException($"{where}: cannot read {Describe(e)} as {t.Name} ({ex.Message})", ex);
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };

    private static object? ReadValue(JsonElement e, Type t, string where, ReferenceResolver? refs)
    {
        // Nullable types are unwrapped before the null test below, so null is accepted for int?
        // but refused for int.
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null) return e.ValueKind == JsonValueKind.Null ? null : ReadValue(e, nullable, where, refs);
        if (e.ValueKind == JsonValueKind.Null)
            return t.IsValueType ? throw new ContentException($"{where}: null given for {t.Name}") : null;

        // A value that is not a string is taken as its raw JSON text, so 12 gives "12" and true
        // gives "true".
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
        if (t == typeof(float)) return e.GetSingle();
        if (t == typeof(int)) return e.GetInt32();
        if (t == typeof(bool)) return e.GetBoolean();
        if (t == typeof(double)) return e.GetDouble();
        if (t == typeof(long)) return e.GetInt64();
        if (t == typeof(uint)) return e.GetUInt32();
        if (t == typeof(byte)) return e.GetByte();
        if (t.IsEnum) return ReadEnum(e, t, where);
        if (t == typeof(Vector2))
        {
            var f = Floats(e, where, 2);
            return new Vector2(f[0], f[1]);
        }
        if (t == typeof(Vector3))
        {
            // Two numbers are enough; z is then 0.
            var f = Floats(e, where, 2, 3);
            return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f);
        }
        if (t == typeof(Color))
        {
            // Channels are given on the byte scale and lose their fraction, so 127.9 becomes 127;
            // with three numbers alpha is 255.
            if (e.ValueKind == JsonValueKind.String) return Color.FromHex(e.GetString()!);
            var f = Floats(e, where, 3, 4);
            return new Color((byte)f[0], (byte)f[1], (byte)f[2], f.Length > 3 ? (byte)f[3] : (byte)255);
        }
        // The clone stays readable after the JsonDocument it came from is disposed.
        if (t == typeof(JsonElement)) return e.Clone();
        // This must come before the plain-object branch at the end, which would construct a new
        // instance instead of looking up an existing one.
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            return ReadReference(e, t, where, refs);

        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            // GetArrayLength throws InvalidOperationException on anything but an array, which Read
            // reports as a content error.
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray()) { arr.SetValue(ReadValue(item, et, $"{where}[{i}]", refs), i); i++; }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, et, $"{where}[{i++}]", refs));
            return list;
        }
        // Only string keys are handled here, as JSON property names are strings. If a name occurs
        // twice, the later value replaces the earlier one.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            var vt = t.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            foreach (var p in e.EnumerateObject()) dict[p.Name] = ReadValue(p.Value, vt, $"{where}.{p.Name}", refs);
            return dict;
        }
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: expected an object for {t.Name}, got {Describe(e)}");
        // A non-public parameterless constructor will do. Its defaults stand for each member the
        // JSON leaves out. A struct is boxed here, and ReadMembers writes into that same box.
        var obj = Activator.CreateInstance(t, nonPublic: true) ?? throw new ContentException($"{where}: cannot make {t.Name}");
        ReadMembers(obj, e, where, refs);
        return obj;
    }

    /// <summary>Sets each JSON property on the member of that name (field or writable property).</summary>
    internal static void ReadMembers(object target, JsonElement e, string where, ReferenceResolver? refs)
    {
        // Members not named in the JSON keep the value they have on the target, and an unknown
        // name is an error, so a misspelt field does not pass unnoticed.
        foreach (var p in e.EnumerateObject())
        {
            var m = FindMember(target.GetType(), p.Name)
                    ?? throw new ContentException($"{where}: {target.GetType().Name} has no field \"{p.Name}\"");
            var at = $"{where}.{p.Name}";
            switch (m)
            {
                case FieldInfo f: f.SetValue(target, Read(p.Value, f.FieldType, at, refs)); break;
                case PropertyInfo pr: pr.SetValue(target, Read(p.Value, pr.PropertyType, at, refs)); break;
            }
        }
        // a group's flags written past its setters
        UI.CanvasGroup.NoteIfGroup(target);
    }

    /// <summary>
    /// Walks from the type up to its bases, one level at a time, because reflection on a derived
    /// type does not return the private members of its bases. The nearest declaration wins, and
    /// names match by exact case. Readonly and const fields and properties without a setter are
    /// passed over. A failed lookup is cached as null.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name) => Members.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(key.Item2, Inst | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly && !f.IsLiteral) return f;
            var p = t.GetProperty(key.Item2, Inst | BindingFlags.DeclaredOnly);
            if (p != null && p.CanWrite) return p;
        }
        return null;
    });

    private static object ReadEnum(JsonElement e, Type t, string where)
    {
        if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, e.GetInt32());
        var s = e.GetString() ?? "";
        // IsDefined is needed because TryParse also accepts numeric text for values that have no
        // name.
        if (Enum.TryParse(t, s, ignoreCase: false, out var v) && Enum.IsDefined(t, v!)) return v!;
        // Combined flags usually have no name of their own: with A = 1 and B = 2, "A, B" parses to
        // 3, fails IsDefined above and is accepted here.
        if (t.IsDefined(typeof(FlagsAttribute)) && Enum.TryParse(t, s, false, out var flags)) return flags!;
        throw new ContentException($"{where}: \"{s}\" is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
    }

    /// <summary>
    /// Without a max the count must be exactly min.
    /// </summary>
    private static float[] Floats(JsonElement e, string where, int min, int max = -1)
    {
        if (max < 0) max = min;
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Components are gathered in the order x, y, z, w, whatever their order in the JSON,
            // and other properties are ignored.
            var list = new List<float>();
            foreach (var n in new[] { "x", "y", "z", "w" })
                if (e.TryGetProperty(n, out var v)) list.Add(v.GetSingle());
            if (list.Count < min || list.Count > max) throw new ContentException($"{where}: expected {min} to {max} numbers");
            return list.ToArray();
        }
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: expected an array of numbers, got {Describe(e)}");
        var len = e.GetArrayLength();
        if (len < min || len > max) throw new ContentException($"{where}: expected {min}{(max != min ? $" to {max}" : "")} numbers, got {len}");
        var r = new float[len];
        int i = 0;
        foreach (var item in e.EnumerateArray()) r[i++] = item.GetSingle();
        return r;
    }

    private static object? ReadReference(JsonElement e, Type t, string where, ReferenceResolver? refs)
    {
        if (e.ValueKind != JsonValueKind.String) throw new ContentException($"{where}: a reference must be a text, got {Describe(e)}");
        // The "@" form loads a template by the path after the sign; any other text is looked up in
        // the template being built. Both yield a GameObject, which is then narrowed to the type
        // the member asks for.
        var s = e.GetString()!;
        GameObject? go;
        if (s.StartsWith('@'))
        {
            go = Resources.Load<GameObject>(s[1..]) ?? throw new ContentException($"{where}: no template \"{s[1..]}\"");
        }
        else
        {
            if (refs == null) throw new ContentException($"{where}: object references are only allowed inside templates");
            go = refs(s) ?? throw new ContentException($"{where}: no object \"{s}\" in this template");
        }
        if (t == typeof(GameObject)) return go;
        if (t == typeof(Transform)) return go.Transform;
        // Takes the first component in list order that is of the type or derives from it.
        var c = go.Components.FirstOrDefault(t.IsInstanceOfType);
        return c ?? throw new ContentException($"{where}: \"{s}\" has no {t.Name}");
    }

    /// <summary>
    /// Keeps the decimal point whatever the machine's culture, so 1.5 never becomes "1,5".
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
