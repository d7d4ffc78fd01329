using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brimvale.Engine.Storage;

/// <summary>
/// The JSON object reader and writer for records built member by member: a mutable tree of objects
/// (members kept in the order added), arrays, strings, bools and numbers. Every number is held as a
/// single-precision float, so an integer above 2^24 may come back as a neighbouring value, and reading
/// one as an int truncates toward zero. Reading never throws on data: <see cref="Parse"/> turns bad or
/// empty text into <see cref="Null"/>, whose members all read as absent, and the typed getters return
/// their fallback for a member that is absent or of another kind.
/// </summary>
public sealed class JsonData
{
    private static readonly IReadOnlyList<KeyValuePair<string, JsonData>> NoMembers = [];
    private static readonly IReadOnlyList<JsonData> NoItems = [];

    private readonly List<KeyValuePair<string, JsonData>>? _members;
    private readonly Dictionary<string, int>? _memberIndex;
    private readonly List<JsonData>? _items;
    private readonly float _number;
    private readonly bool _bool;
    private readonly string? _text;

    private JsonData(JsonDataKind kind, float number = 0f, bool flag = false, string? text = null)
    {
        Kind = kind;
        _number = number;
        _bool = flag;
        _text = text;
        if (kind == JsonDataKind.Object)
        {
            _members = [];
            _memberIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        }
        else if (kind == JsonDataKind.Array)
        {
            _items = [];
        }
    }

    /// <summary>The shared JSON null. It cannot be changed; members and items of it read as absent.</summary>
    public static JsonData Null { get; } = new(JsonDataKind.Null);

    /// <summary>What this node holds.</summary>
    public JsonDataKind Kind { get; }

    /// <summary>Whether this node is JSON null.</summary>
    public bool IsNull => Kind == JsonDataKind.Null;

    /// <summary>A new empty object.</summary>
    public static JsonData NewObject() => new(JsonDataKind.Object);

    /// <summary>A new empty array.</summary>
    public static JsonData NewArray() => new(JsonDataKind.Array);

    /// <summary>A number node; the value is held as a float.</summary>
    public static JsonData From(float value) => new(JsonDataKind.Number, number: value);

    /// <summary>A bool node.</summary>
    public static JsonData From(bool value) => new(JsonDataKind.Bool, flag: value);

    /// <summary>A string node, or <see cref="Null"/> for none.</summary>
    public static JsonData From(string? value) => value is null ? Null : new(JsonDataKind.String, text: value);

    /// <summary>
    /// The tree read from <paramref name="text"/>. None, empty or unparsable text gives <see cref="Null"/>
    /// (unparsable text also logs a warning). Duplicate member names keep the first position and the last value.
    /// </summary>
    public static JsonData Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return FromElement(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Storage: unreadable JSON, read as null: {ex.Message}");
            return Null;
        }
    }

    // ---- Objects ----

    /// <summary>
    /// The members of an object in order; empty for any other kind.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, JsonData>> Members => _members ?? NoMembers;

    /// <summary>Number of members of an object or items of an array; 0 otherwise.</summary>
    public int Count => _members?.Count ?? _items?.Count ?? 0;

    /// <summary>Whether this is an object with a member <paramref name="name"/> (of any kind, null included).</summary>
    public bool HasField(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _memberIndex?.ContainsKey(name) ?? false;
    }

    /// <summary>The member <paramref name="name"/>, or none when absent or when this is not an object.</summary>
    public JsonData? this[string name]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(name);
            return _memberIndex is not null && _memberIndex.TryGetValue(name, out var i) ? _members![i].Value : null;
        }
    }

    /// <summary>
    /// Sets member <paramref name="name"/> of this object to a number (held as a float) and returns this
    /// object. A member of that name is replaced in place; a new one goes last.
    /// Throws <see cref="InvalidOperationException"/> when this is not an object.
    /// </summary>
    public JsonData Add(string name, float value) => Add(name, From(value));

    /// <inheritdoc cref="Add(string, float)"/>
    public JsonData Add(string name, bool value) => Add(name, From(value));

    /// <inheritdoc cref="Add(string, float)"/>
    public JsonData Add(string name, string? value) => Add(name, From(value));

    /// <inheritdoc cref="Add(string, float)"/>
    public JsonData Add(string name, JsonData? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_members is null || _memberIndex is null)
            throw new InvalidOperationException($"Cannot add member \"{name}\" to a JSON {Kind}.");
        value ??= Null;
        if (_memberIndex.TryGetValue(name, out var i)) _members[i] = new(name, value);
        else
        {
            _memberIndex[name] = _members.Count;
            _members.Add(new(name, value));
        }
        return this;
    }

    /// <summary>Member <paramref name="name"/> as a float; <paramref name="fallback"/> when absent or not a number.</summary>
    public float GetFloat(string name, float fallback = 0f) =>
        this[name] is { } m && m.TryGetFloat(out var f) ? f : fallback;

    /// <summary>Member <paramref name="name"/> as an int (float truncated toward zero); <paramref name="fallback"/> when absent or not a number.</summary>
    public int GetInt(string name, int fallback = 0) =>
        this[name] is { } m && m.TryGetFloat(out var f) ? Truncate(f) : fallback;

    /// <summary>Member <paramref name="name"/> as a bool; <paramref name="fallback"/> when absent or not a bool.</summary>
    public bool GetBool(string name, bool fallback = false) =>
        this[name] is { Kind: JsonDataKind.Bool } m ? m._bool : fallback;

    /// <summary>Member <paramref name="name"/> as a string; <paramref name="fallback"/> when absent or not a string.</summary>
    public string? GetString(string name, string? fallback = null) =>
        this[name] is { Kind: JsonDataKind.String } m ? m._text : fallback;

    // ---- Arrays ----

    /// <summary>The items of an array in order; empty for any other kind.</summary>
    public IReadOnlyList<JsonData> Items => _items ?? NoItems;

    /// <summary>Item <paramref name="index"/> of an array. Throws <see cref="ArgumentOutOfRangeException"/> outside the items.</summary>
    public JsonData this[int index] => Items[index];

    /// <summary>
    /// Appends a number (held as a float) to this array and returns this array.
    /// Throws <see cref="InvalidOperationException"/> when this is not an array.
    /// </summary>
    public JsonData Add(float value) => Add(From(value));

    /// <inheritdoc cref="Add(float)"/>
    public JsonData Add(bool value) => Add(From(value));

    /// <inheritdoc cref="Add(float)"/>
    public JsonData Add(string? value) => Add(From(value));

    /// <inheritdoc cref="Add(float)"/>
    public JsonData Add(JsonData? value)
    {
        if (_items is null) throw new InvalidOperationException($"Cannot append an item to a JSON {Kind}.");
        _items.Add(value ?? Null);
        return this;
    }

    // ---- Values ----

    /// <summary>This number as a float; 0 for other kinds.</summary>
    public float AsFloat => TryGetFloat(out var f) ? f : 0f;

    /// <summary>This number truncated toward zero (saturating at the int range); 0 for other kinds.</summary>
    public int AsInt => TryGetFloat(out var f) ? Truncate(f) : 0;

    /// <summary>This bool; false for other kinds.</summary>
    public bool AsBool => Kind == JsonDataKind.Bool && _bool;

    /// <summary>This string; none for other kinds.</summary>
    public string? AsString => Kind == JsonDataKind.String ? _text : null;

    /// <summary>The tree as compact JSON text.</summary>
    public override string ToString()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            Write(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private bool TryGetFloat(out float value)
    {
        switch (Kind)
        {
            case JsonDataKind.Number:
                value = _number;
                return true;
            // The forms non-finite numbers are written in, so they survive a round trip.
            case JsonDataKind.String when _text == "NaN":
                value = float.NaN;
                return true;
            case JsonDataKind.String when _text == "Infinity":
                value = float.PositiveInfinity;
                return true;
            case JsonDataKind.String when _text == "-Infinity":
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }

    private static int Truncate(float value) =>
        float.IsNaN(value) ? 0
        : value >= 2147483648f ? int.MaxValue
        : value <= -2147483648f ? int.MinValue
        : (int)value;

    private void Write(Utf8JsonWriter writer)
    {
        switch (Kind)
        {
            case JsonDataKind.Null:
                writer.WriteNullValue();
                break;
            case JsonDataKind.Bool:
                writer.WriteBooleanValue(_bool);
                break;
            case JsonDataKind.Number when float.IsFinite(_number):
                writer.WriteNumberValue(_number);
                break;
            case JsonDataKind.Number:
                // JSON has no NaN or infinity; a bare write would throw and lose the whole record.
                writer.WriteStringValue(float.IsNaN(_number) ? "NaN" : _number > 0 ? "Infinity" : "-Infinity");
                break;
            case JsonDataKind.String:
                writer.WriteStringValue(_text);
                break;
            case JsonDataKind.Array:
                writer.WriteStartArray();
                foreach (var item in _items!) item.Write(writer);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteStartObject();
                foreach (var (name, value) in _members!)
                {
                    writer.WritePropertyName(name);
                    value.Write(writer);
                }
                writer.WriteEndObject();
                break;
        }
    }

    private static JsonData FromElement(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = NewObject();
                foreach (var member in element.EnumerateObject()) obj.Add(member.Name, FromElement(member.Value));
                return obj;
            case JsonValueKind.Array:
                var array = NewArray();
                foreach (var item in element.EnumerateArray()) array.Add(FromElement(item));
                return array;
            case JsonValueKind.String:
                return From(element.GetString());
            case JsonValueKind.Number:
                return From(ToFloat(element));
            case JsonValueKind.True:
                return From(true);
            case JsonValueKind.False:
                return From(false);
            default:
                return Null;
        }
    }

    private static float ToFloat(JsonElement number)
    {
        if (!number.TryGetDouble(out var d)
            && !double.TryParse(number.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out d))
            return 0f;
        // Out-of-range numbers stay numbers rather than turning into infinities.
        return (float)Math.Clamp(d, float.MinValue, float.MaxValue);
    }
}
