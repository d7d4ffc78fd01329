/*
 * Builds a SkeletonData from JSON in one pass, with later sections looked up against earlier ones:
 * bones, then slots, skins, mixes and animations. LoadFile drives the whole path: it reads the
 * rig, adds the clip files in a fixed order, and only then checks the names in the mixes, since
 * those may refer to clips from any of the files. Each read wraps the file name in a Reader, whose
 * methods check one field at a time and word errors as file, field path and message. Names of
 * bones and slots become indices here, so timelines and attachments hold numbers. The first
 * problem found ends the read with an exception.
 */
using System.Globalization;
using System.Text.Json;

namespace Brimvale.Engine.Animation;

/// <summary>
/// Reads rigs and animation clips from JSON (the format is described in content/Skeletons/README.md).
/// Everything is checked while reading; bad content is a <see cref="ContentException"/> naming the file
/// and the field.
/// </summary>
public static class SkeletonLoader
{
    /// <summary>
    /// The parser's defaults refuse both comments and trailing commas, so without these options a
    /// file that has either would be reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Loads a rig file and then every clip file in Clips/&lt;rig name&gt;/ beside it, in file-name order.
    /// The rig is named after its file.
    /// </summary>
    public static SkeletonData LoadFile(string rigPath)
    {
        // Checked up front so that a missing file surfaces as a ContentException like other bad
        // content, and not as the exception File.ReadAllText would throw.
        if (!File.Exists(rigPath)) throw new ContentException($"{rigPath}: no such skeleton file");
        var name = Path.GetFileNameWithoutExtension(rigPath);
        // Maps each animation name to the file that defined it. The rig and its clip files share
        // this one map, so a name used in two files can be reported together with the file that
        // had it first.
        var origins = new Dictionary<string, string>(StringComparer.Ordinal);
        var data = ReadRig(name, File.ReadAllText(rigPath), rigPath, origins);
        // For "Skeletons/Humanoid.json" this gives "Skeletons/Clips/Humanoid". A rig without such
        // a folder is valid and keeps just the clips in its own file.
        var clipDir = Path.Combine(Path.GetDirectoryName(rigPath) ?? ".", "Clips", name);
        if (Directory.Exists(clipDir))
        {
            // GetFiles promises no order. The ordinal sort makes the order of the rig's
            // animations, and which of two clashing files is reported as the second, the same on
            // each machine.
            var files = Directory.GetFiles(clipDir, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files) ReadClips(data, File.ReadAllText(f), f, origins);
        }
        // Must follow the clip files: a mix in the rig may name an animation that only a clip file
        // defines. ReadRig by itself does not check these names.
        CheckMixNames(data, rigPath);
        return data;
    }

    /// <summary>Reads a rig (and any clips it holds) from JSON text; <paramref name="file"/> names it in messages.</summary>
    public static SkeletonData ReadRig(string name, string json, string file) => ReadRig(name, json, file, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Adds the clips of a clip file to a rig; <paramref name="file"/> names it in messages.</summary>
    public static void ReadClips(SkeletonData data, string json, string file) =>
        ReadClips(data, json, file, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>
    /// The parsed document is disposed on return, so the rig may keep only strings, numbers and
    /// other copied values, never a JsonElement. The sections are read in the order they depend on
    /// each other, whatever their order in the JSON.
    /// </summary>
    private static SkeletonData ReadRig(string name, string json, string file, Dictionary<string, string> origins)
    {
        using var doc = Parse(json, file);
        var r = new Reader(file);
        var root = doc.RootElement;
        r.Object(root, "(root)");
        r.Keys(root, "(root)", "defaultMix", "bones", "slots", "skins", "mixes", "animations");
        var data = new SkeletonData(name, file) { DefaultMix = r.Number(root, "defaultMix", "(root)", 0f, min: 0f) };

        var bones = r.ArrayOf(root, "bones", "(root)", required: true)!.Value;
        int i = 0;
        // The counter moves at the end of the loop, unlike in the later sections, because the body
        // tests it to tell the root (0) from the other bones.
        foreach (var b in bones.EnumerateArray())
        {
            var at = $"bones[{i}]";
            r.Object(b, at);
            r.Keys(b, at, "name", "parent", "length", "x", "y", "rotation", "scaleX", "scaleY");
            var boneName = r.Text(b, "name", at, required: true)!;
            // JsonDocument does not look inside for repeated names, and AddBone would fail with a
            // plain ArgumentException from its index, without the file or field.
            if (data.FindBone(boneName) != null) throw r.Error($"{at}.name", $"bone \"{boneName}\" is defined twice");
            var parentName = r.Text(b, "parent", at, required: false);
            BoneData? parent = null;
            if (i == 0 && parentName != null) throw r.Error($"{at}.parent", "the first bone is the root and has no parent");
            if (i > 0)
            {
                if (parentName == null) throw r.Error($"{at}.parent", $"bone \"{boneName}\" needs a parent (only the first bone is a root)");
                // The bone itself is added only after this lookup, so it can't be its own parent,
                // and a parent's index is lower than its child's. With "root" then "arm" under
                // "root", the arm gets index 1 and its parent has 0. This also rules out cycles.
                parent = data.FindBone(parentName) ?? throw r.Error($"{at}.parent", $"no bone \"{parentName}\" before \"{boneName}\" (parents come first)");
            }
            // Length alone has a lower limit; position, rotation and scale take any finite number,
            // negative ones included. Scales left out become 1, the others 0.
            data.AddBone(boneName, parent,
                r.Number(b, "length", at, 0f, min: 0f), r.Number(b, "x", at, 0f), r.Number(b, "y", at, 0f),
                r.Number(b, "rotation", at, 0f), r.Number(b, "scaleX", at, 1f), r.Number(b, "scaleY", at, 1f));
            i++;
        }
        if (i == 0) throw r.Error("bones", "a rig needs at least one bone");

        // Slots that name an attachment are kept with their field path, because the skins that
        // could hold it are read further down.
        var slotAttachments = new List<(string At, SlotData Slot)>();
        if (r.ArrayOf(root, "slots", "(root)", required: false) is { } slots)
        {
            i = 0;
            foreach (var s in slots.EnumerateArray())
            {
                var at = $"slots[{i++}]";
                r.Object(s, at);
                r.Keys(s, at, "name", "bone", "attachment");
                var slotName = r.Text(s, "name", at, required: true)!;
                if (data.FindSlot(slotName) != null) throw r.Error($"{at}.name", $"slot \"{slotName}\" is defined twice");
                var boneName = r.Text(s, "bone", at, required: true)!;
                var bone = data.FindBone(boneName) ?? throw r.Error($"{at}.bone", $"no bone \"{boneName}\"");
                var slot = data.AddSlot(slotName, bone, r.Text(s, "attachment", at, required: false));
                if (slot.AttachmentName != null) slotAttachments.Add(($"{at}.attachment", slot));
            }
        }

        if (root.TryGetProperty("skins", out var skins))
        {
            r.Object(skins, "skins");
            foreach (var skinProp in skins.EnumerateObject())
            {
                // The default skin exists from the SkeletonData constructor on, so its entry fills
                // that one. Any other name makes a new skin, and a repeated name is refused, as
                // EnumerateObject yields both entries when a JSON object repeats a key.
                var skin = skinProp.Name == SkeletonData.DefaultSkinName ? data.DefaultSkin
                    : data.FindSkin(skinProp.Name) != null ? throw r.Error($"skins.{skinProp.Name}", "skin defined twice")
                    : data.AddSkin(skinProp.Name);
                ReadSkin(r, data, skin, skinProp.Value, $"skins.{skinProp.Name}");
            }
        }
        foreach (var (at, slot) in slotAttachments)
        {
            // One skin that has the attachment for this slot is enough; it need not be the default
            // skin. A rig with slot attachments but no skins fails here.
            bool found = false;
            foreach (var skin in data.Skins) found |= skin.GetAttachment(slot.Index, slot.AttachmentName!) != null;
            if (!found) throw r.Error(at, $"slot \"{slot.Name}\" shows \"{slot.AttachmentName}\", which no skin has for it");
        }

        if (r.ArrayOf(root, "mixes", "(root)", required: false) is { } mixes)
        {
            i = 0;
            foreach (var m in mixes.EnumerateArray())
            {
                var at = $"mixes[{i++}]";
                r.Object(m, at);
                r.Keys(m, at, "from", "to", "duration");
                // Names are only stored at this point, as the animations are not read yet. The NaN
                // is never returned, because a required field that is missing throws instead. A
                // duration of 0 is allowed.
                data.AddMix(r.Text(m, "from", at, required: true)!, r.Text(m, "to", at, required: true)!,
                    r.Number(m, "duration", at, float.NaN, min: 0f, required: true));
            }
        }

        // Comes last because clips find their bones by name in the rig. The section may be absent
        // here, while a clip file must have it.
        if (root.TryGetProperty("animations", out var animations)) ReadAnimations(r, data, animations, origins);
        return data;
    }

    /// <summary>
    /// Clips go into the rig one by one, so when a later clip in the file is bad, those before it
    /// have already been added by the time the exception leaves.
    /// </summary>
    private static void ReadClips(SkeletonData data, string json, string file, Dictionary<string, string> origins)
    {
        using var doc = Parse(json, file);
        var r = new Reader(file);
        var root = doc.RootElement;
        r.Object(root, "(root)");
        r.Keys(root, "(root)", "animations");
        if (!root.TryGetProperty("animations", out var animations)) throw r.Error("animations", "a clip file needs an \"animations\" object");
        ReadAnimations(r, data, animations, origins);
    }

    /// <summary>
    /// Needs the slots to be in the rig already: attachments are stored under the slot's index, not
    /// its name.
    /// </summary>
    private static void ReadSkin(Reader r, SkeletonData data, Skin skin, JsonElement e, string where)
    {
        r.Object(e, where);
        foreach (var slotProp in e.EnumerateObject())
        {
            var slotAt = $"{where}.{slotProp.Name}";
            var slot = data.FindSlot(slotProp.Name) ?? throw r.Error(slotAt, $"no slot \"{slotProp.Name}\"");
            r.Object(slotProp.Value, slotAt);
            foreach (var ap in slotProp.Value.EnumerateObject())
            {
                var at = $"{slotAt}.{ap.Name}";
                var a = ap.Value;
                r.Object(a, at);
                r.Keys(a, at, "shape", "x", "y", "rotation", "scale", "scaleX", "scaleY", "width", "colour", "far", "accent");
                // An attachment without a "shape" uses its own name as one, so "gold_bag": {}
                // needs no fields, while an attachment with a name of its own must state its
                // shape.
                var shapeName = r.Text(a, "shape", at, required: false) ?? ap.Name;
                var shape = ParseShape(shapeName) ?? throw r.Error($"{at}.shape",
                    $"\"{shapeName}\" is not a shape (one of {string.Join(", ", ShapeNames())})");
                // Serves as the fallback for both axes and is not multiplied in: scale 2 with
                // scaleY 3 gives 2 and 3, not 2 and 6.
                float scale = r.Number(a, "scale", at, 1f);
                Color? colour = null;
                if (r.Text(a, "colour", at, required: false) is { } hex)
                {
                    try { colour = Color.FromHex(hex); }
                    catch (FormatException) { throw r.Error($"{at}.colour", $"\"{hex}\" is not a colour (#rrggbb or #rrggbbaa)"); }
                }
                Color? accent = null;
                if (r.Text(a, "accent", at, required: false) is { } accentHex)
                {
                    try { accent = Color.FromHex(accentHex); }
                    catch (FormatException) { throw r.Error($"{at}.accent", $"\"{accentHex}\" is not a colour (#rrggbb or #rrggbbaa)"); }
                }
                var attachment = new Attachment(ap.Name, shape, r.Number(a, "x", at, 0f), r.Number(a, "y", at, 0f),
                    r.Number(a, "rotation", at, 0f), r.Number(a, "scaleX", at, scale), r.Number(a, "scaleY", at, scale),
                    r.Number(a, "width", at, 0.1f, min: 0f), colour, r.Bool(a, "far", at, false), accent);
                if (!skin.Add(slot.Index, attachment)) throw r.Error(at, "attachment defined twice for this slot");
            }
        }
    }

    /// <summary>
    /// Shared by rig and clip files. The name is checked before the clip is read, and its origin is
    /// noted only once the clip has been added.
    /// </summary>
    private static void ReadAnimations(Reader r, SkeletonData data, JsonElement animations, Dictionary<string, string> origins)
    {
        r.Object(animations, "animations");
        foreach (var ap in animations.EnumerateObject())
        {
            var at = $"animations.{ap.Name}";
            if (ap.Name.Length == 0) throw r.Error(at, "an animation needs a name");
            if (ap.Name == AnimationClip.EmptyName) throw r.Error(at, $"\"{AnimationClip.EmptyName}\" is reserved for the empty animation");
            // The origin is left out of the message when this map doesn't know the clip, as
            // happens when it was added through an earlier call of the public overloads, which
            // start with an empty map.
            if (data.FindAnimation(ap.Name) != null)
                throw r.Error(at, $"animation \"{ap.Name}\" is already defined{(origins.TryGetValue(ap.Name, out var o) ? $" in {o}" : "")}");
            var clip = ReadClip(r, data, ap.Name, ap.Value, at);
            data.AddAnimation(clip);
            origins[ap.Name] = r.File;
        }
    }

    private static AnimationClip ReadClip(Reader r, SkeletonData data, string name, JsonElement e, string where)
    {
        r.Object(e, where);
        r.Keys(e, where, "duration", "bones", "events");
        float duration = r.Number(e, "duration", where, float.NaN, required: true);
        // Written as a negated test so that NaN would be refused along with zero and negative
        // numbers.
        if (!(duration > 0f)) throw r.Error($"{where}.duration", "a clip must last longer than 0 s");
        var timelines = new List<BoneTimeline>();
        if (e.TryGetProperty("bones", out var bones))
        {
            r.Object(bones, $"{where}.bones");
            foreach (var bp in bones.EnumerateObject())
            {
                var boneAt = $"{where}.bones.{bp.Name}";
                int bone = data.FindBoneIndex(bp.Name);
                if (bone < 0) throw r.Error(boneAt, $"no bone \"{bp.Name}\"");
                r.Object(bp.Value, boneAt);
                r.Keys(bp.Value, boneAt, "rotate", "translate", "scale");
                foreach (var tp in bp.Value.EnumerateObject())
                {
                    // Keys has let through only these three names, so the last arm stands for
                    // "scale". A further name allowed there needs its own arm here, or it would be
                    // read as a scale.
                    var property = tp.Name switch
                    {
                        "rotate" => TimelineProperty.Rotate,
                        "translate" => TimelineProperty.Translate,
                        _ => TimelineProperty.Scale,
                    };
                    timelines.Add(ReadTimeline(r, bone, property, tp.Value, $"{boneAt}.{tp.Name}", duration));
                }
            }
        }
        var events = new List<EventData>();
        if (r.ArrayOf(e, "events", where, required: false) is { } evs)
        {
            int i = 0;
            foreach (var ev in evs.EnumerateArray())
            {
                var at = $"{where}.events[{i++}]";
                r.Object(ev, at);
                r.Keys(ev, at, "time", "name", "string", "int", "float");
                float time = r.Number(ev, "time", at, float.NaN, min: 0f, required: true);
                // A time equal to the duration passes, so an event may sit exactly on the clip's
                // end.
                if (time > duration) throw r.Error($"{at}.time", $"{Invariant(time)} s lies past the clip's end ({Invariant(duration)} s)");
                events.Add(new EventData(time, r.Text(ev, "name", at, required: true)!, r.Text(ev, "string", at, required: false, allowEmpty: true),
                    r.Integer(ev, "int", at, 0), r.Number(ev, "float", at, 0f)));
            }
        }
        // Events keep their authored order among equal times: a stable sort.
        var sorted = events.Select((ev, index) => (ev, index)).OrderBy(p => p.ev.Time).ThenBy(p => p.index).Select(p => p.ev).ToArray();
        return new AnimationClip(name, duration, data, timelines.ToArray(), sorted);
    }

    /// <summary>
    /// Values lie flat, one per key for rotation and two (x, y) for the rest. Translate keys {time
    /// 0, x 5} and {time 0.5, y -3} give times [0, 0.5] and values [5, 0, 0, -3].
    /// </summary>
    private static BoneTimeline ReadTimeline(Reader r, int bone, TimelineProperty property, JsonElement e, string where, float duration)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) throw r.Error(where, "expected a non-empty array of keys");
        int n = e.GetArrayLength();
        int stride = property == TimelineProperty.Rotate ? 1 : 2;
        var times = new float[n];
        var values = new float[n * stride];
        var curves = new CurveType[n];
        // What an axis left out of a key becomes: no offset for translation, unchanged size for
        // scale. Rotation doesn't use it, since its angle is required.
        float neutral = property == TimelineProperty.Scale ? 1f : 0f;
        int i = 0;
        foreach (var k in e.EnumerateArray())
        {
            var at = $"{where}[{i}]";
            r.Object(k, at);
            if (property == TimelineProperty.Rotate) r.Keys(k, at, "time", "angle", "curve");
            else r.Keys(k, at, "time", "x", "y", "curve");
            float time = r.Number(k, "time", at, float.NaN, min: 0f, required: true);
            if (time > duration) throw r.Error($"{at}.time", $"{Invariant(time)} s lies past the clip's end ({Invariant(duration)} s)");
            // Equal times are refused too, so neighbouring keys always have a span greater than
            // zero between them. The first key may start later than 0.
            if (i > 0 && time <= times[i - 1]) throw r.Error($"{at}.time", "key times must increase");
            times[i] = time;
            if (property == TimelineProperty.Rotate) values[i] = r.Number(k, "angle", at, float.NaN, required: true);
            else
            {
                values[i * 2] = r.Number(k, "x", at, neutral);
                values[i * 2 + 1] = r.Number(k, "y", at, neutral);
            }
            var curve = r.Text(k, "curve", at, required: false) ?? "linear";
            curves[i] = curve switch
            {
                "linear" => CurveType.Linear,
                "stepped" => CurveType.Stepped,
                "ease" => CurveType.Ease,
                _ => throw r.Error($"{at}.curve", $"\"{curve}\" is not a curve (linear, stepped or ease)"),
            };
            i++;
        }
        return new BoneTimeline(bone, property, times, values, curves);
    }

    private static void CheckMixNames(SkeletonData data, string file)
    {
        var r = new Reader(file);
        for (int i = 0; i < data.Mixes.Count; i++)
        {
            // Mixes are stored in the order they were read and none is skipped, so this index is
            // also the entry's place in the file's array.
            var (from, to, _) = data.Mixes[i];
            if (data.FindAnimation(from) == null) throw r.Error($"mixes[{i}].from", $"no animation \"{from}\"");
            if (data.FindAnimation(to) == null) throw r.Error($"mixes[{i}].to", $"no animation \"{to}\"");
        }
    }

    /// <summary>The content name of a shape ("gold_bag" for <see cref="AttachmentShape.GoldBag"/>).</summary>
    public static string ShapeName(AttachmentShape shape)
    {
        var s = shape.ToString();
        var sb = new System.Text.StringBuilder(s.Length + 4);
        for (int i = 0; i < s.Length; i++)
        {
            // Each capital after the first letter starts a new word: in "GoldBag" the B at index 4
            // gives "gold_bag". Two capitals in a row would each get an underscore.
            if (char.IsUpper(s[i]) && i > 0) sb.Append('_');
            sb.Append(char.ToLowerInvariant(s[i]));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Compares against the content names, so "gold_bag" matches but "GoldBag" or a number, which
    /// Enum.Parse would accept, gives null. A new enum member can be used in content without a
    /// change here.
    /// </summary>
    private static AttachmentShape? ParseShape(string name)
    {
        foreach (var s in Enum.GetValues<AttachmentShape>())
            if (ShapeName(s) == name) return s;
        return null;
    }

    private static IEnumerable<string> ShapeNames() => Enum.GetValues<AttachmentShape>().Select(ShapeName);

    /// <summary>
    /// The caller owns the document and must dispose it, after which its elements can no longer be
    /// read.
    /// </summary>
    private static JsonDocument Parse(string json, string file)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException ex) { throw new ContentException($"{file}: not valid JSON ({ex.Message})", ex); }
    }

    /// <summary>
    /// Keeps the decimal point in messages whatever the machine's culture: 0.5, not 0,5.
    /// </summary>
    private static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);

    private readonly struct Reader(string file)
    {
        public string File { get; } = file;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw r.Error(...)"
        /// inside ?? and ?: expressions.
        /// </summary>
        public ContentException Error(string field, string message) => new($"{File}: {field}: {message}");

        public void Object(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(where, $"expected an object, got {e.ValueKind.ToString().ToLowerInvariant()}");
        }

        /// <summary>
        /// Turns a misspelt field into an error where it would otherwise be ignored and its
        /// fallback used. Names are case-sensitive. Call Object first: EnumerateObject throws an
        /// InvalidOperationException on anything but an object.
        /// </summary>
        public void Keys(JsonElement e, string where, params string[] allowed)
        {
            foreach (var p in e.EnumerateObject())
                if (System.Array.IndexOf(allowed, p.Name) < 0)
                    throw Error($"{where}.{p.Name}", $"unknown field (expected one of {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// Null means the optional field is absent, which callers test with "is { }". An empty
        /// array is returned as it is, and a JSON null is refused.
        /// </summary>
        public JsonElement? ArrayOf(JsonElement e, string key, string where, bool required)
        {
            if (!e.TryGetProperty(key, out var v))
                return required ? throw Error($"{Join(where, key)}", "missing") : null;
            if (v.ValueKind != JsonValueKind.Array) throw Error(Join(where, key), "expected an array");
            return v;
        }

        /// <summary>
        /// A JSON null counts as missing here, unlike in the other readers, which refuse it as the
        /// wrong type. An empty text is an error unless the caller allows it, so a returned name
        /// has at least one character.
        /// </summary>
        public string? Text(JsonElement e, string key, string where, bool required, bool allowEmpty = false)
        {
            if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
                return required ? throw Error(Join(where, key), "missing") : null;
            if (v.ValueKind != JsonValueKind.String) throw Error(Join(where, key), "expected a text");
            var s = v.GetString()!;
            if (s.Length == 0 && !allowEmpty) throw Error(Join(where, key), "must not be empty");
            return s;
        }

        /// <summary>
        /// The fallback is returned without being checked against the minimum. IsFinite is needed
        /// because TryGetSingle reports success with infinity for a number too large for a float,
        /// such as 1e40.
        /// </summary>
        public float Number(JsonElement e, string key, string where, float fallback, float min = float.NegativeInfinity, bool required = false)
        {
            if (!e.TryGetProperty(key, out var v))
                return required ? throw Error(Join(where, key), "missing") : fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Error(Join(where, key), "expected a number");
            if (f < min) throw Error(Join(where, key), $"must be at least {Invariant(min)}");
            return f;
        }

        /// <summary>
        /// TryGetInt32 fails on fractions such as 1.5 and on numbers outside the int range, such as
        /// 3000000000, so nothing is rounded or wrapped.
        /// </summary>
        public int Integer(JsonElement e, string key, string where, int fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw Error(Join(where, key), "expected a whole number");
            return n;
        }

        public bool Bool(JsonElement e, string key, string where, bool fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(Join(where, key), "expected true or false"),
            };
        }

        /// <summary>
        /// Leaves the root marker out of paths: "(root)" and "bones" give "bones", while "bones[2]"
        /// and "name" give "bones[2].name".
        /// </summary>
        private static string Join(string where, string key) => where == "(root)" ? key : $"{where}.{key}";
    }
}
