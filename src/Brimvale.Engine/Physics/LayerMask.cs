namespace Brimvale.Engine;

/// <summary>
/// The named object layers (0..31) and masks built from them. The table is fixed: layers are chosen in
/// code and content by these names.
/// </summary>
public static class LayerMask
{
    private static readonly Dictionary<string, int> Layers = new(StringComparer.Ordinal)
    {
        ["Default"] = 0,
        ["UI"] = 5,
        ["Unit"] = 8,
        ["Arrow"] = 9,
        ["Statue"] = 10,
        ["Barricade"] = 11,
        ["Ground"] = 12,
        ["BodyCollider"] = 13,
        ["BodySpaceCollider"] = 14,
        ["Shop"] = 15,
    };

    /// <summary>The layer index of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Layers.TryGetValue(name, out var layer) ? layer : -1;

    /// <summary>A mask with the bit of every named layer set; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
            else Log.Warning($"LayerMask.GetMask: there is no layer named \"{name}\"");
        }
        return mask;
    }
}
