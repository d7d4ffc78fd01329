namespace Brimvale.Engine.Storage;

/// <summary>What a <see cref="JsonData"/> node holds.</summary>
public enum JsonDataKind
{
    /// <summary>JSON null; also what unparsable text becomes.</summary>
    Null,
    /// <summary>true or false.</summary>
    Bool,
    /// <summary>A number, held as a single-precision float.</summary>
    Number,
    /// <summary>A string.</summary>
    String,
    /// <summary>An ordered list of nodes.</summary>
    Array,
    /// <summary>Named members in the order they were added.</summary>
    Object,
}
