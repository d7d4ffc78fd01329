namespace Brimvale.Engine.Rendering;

/// <summary>The named sorting layers, back to front. <see cref="Renderer.SortingLayer"/> holds these numbers.</summary>
public static class SortingLayers
{
    public const int Background = -10;
    public const int Default = 0;
    public const int Stage = 10;
    public const int Foreground = 20;
    public const int Shop = 30;

    /// <summary>The number of a named layer; an unknown name is an error that names it.</summary>
    public static int FromName(string name) => name switch
    {
        "Background" => Background,
        "Default" => Default,
        "Stage" => Stage,
        "Foreground" => Foreground,
        "Shop" => Shop,
        _ => throw new ArgumentException($"No sorting layer named \"{name}\"", nameof(name)),
    };

    /// <summary>The name of a layer number; a number between the named ones is shown as the number.</summary>
    public static string NameOf(int layer) => layer switch
    {
        Background => "Background",
        Default => "Default",
        Stage => "Stage",
        Foreground => "Foreground",
        Shop => "Shop",
        _ => layer.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
