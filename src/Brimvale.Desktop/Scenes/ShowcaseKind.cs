namespace Brimvale.Desktop.Scenes;

/// <summary>The kinds of figure the showcase puts on the field: the humanoid rig in each unit's skin, and the giant rig.</summary>
public enum ShowcaseKind
{
    Miner,
    Hacklor,
    Pikeholt,
    Fletchan,
    Sorcelus,
    Giant,
}
