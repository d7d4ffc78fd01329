/*
 * Plugs enum handling into System.Text.Json through a factory that accepts enum types and uses
 * reflection to build a converter closed over the requested one. That converter picks signed or
 * unsigned 64-bit handling from the enum's underlying type, for reading and writing alike. Text,
 * whether a value or a dictionary key, goes through one shared name parser.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brimvale.Engine.Storage;

/// <summary>
/// Writes enumerations as their integer values (the saved records' form) and reads either that integer
/// or the member name, so records written with names still load. As dictionary keys, names are written.
/// </summary>
internal sealed class EnumAsNumberConverter : JsonConverterFactory
{
    /// <inheritdoc />
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    /// <inheritdoc />
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<T> : JsonConverter<T> where T : struct, Enum
    {
        /// <summary>
        /// Held once per closed enum type. The split matters at the extremes: a ulong member above
        /// long.MaxValue would overflow Convert.ToInt64, and a negative member would overflow
        /// Convert.ToUInt64.
        /// </summary>
        private static readonly bool Unsigned =
            Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                // A number that does not fit, such as 1.5, or -1 for an unsigned enum, fails the
                // guard and reaches the JsonException below.
                case JsonTokenType.Number when Unsigned && reader.TryGetUInt64(out var u):
                    return (T)Enum.ToObject(typeof(T), u);
                case JsonTokenType.Number when !Unsigned && reader.TryGetInt64(out var l):
                    return (T)Enum.ToObject(typeof(T), l);
                case JsonTokenType.String:
                    return ParseName(reader.GetString());
                default:
                    throw new JsonException($"Expected a {typeof(T).Name} number or name.");
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (Unsigned) writer.WriteNumberValue(Convert.ToUInt64(value, null));
            else writer.WriteNumberValue(Convert.ToInt64(value, null));
        }

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ParseName(reader.GetString());

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value.ToString());

        /// <summary>
        /// Case must match, and null throws. Enum.TryParse also takes digits and comma-separated
        /// names, so keys that ToString wrote for undefined values ("7") or flag combinations ("A,
        /// B") read back.
        /// </summary>
        private static T ParseName(string? text) =>
            Enum.TryParse<T>(text, ignoreCase: false, out var value)
                ? value
                : throw new JsonException($"\"{text}\" is not a {typeof(T).Name}.");
    }
}
