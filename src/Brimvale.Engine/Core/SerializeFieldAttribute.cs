namespace Brimvale.Engine;

/// <summary>Marks a non-public field as template data: copied by Instantiate like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
