using Brimvale.Engine;

namespace Brimvale.Store;

/// <summary>A statue skin: the statue model that replaces the level's statue and its bonus flags.</summary>
public class StatueSkin : BaseSkin
{
    public string statueColorBonusDescription = "";
    public string guid = "";

    /// <summary>The statue model template.</summary>
    public GameObject? statueTemplate;

    /// <summary>Name of the card's picture.</summary>
    public string icon = "";

    public bool hasMinerHustleAndTrainingHasteBonus;
    public bool hasHacklorRageBonus;
    public bool hasPikeholtMadnessBonus;
    public bool hasFletchanRainBonus;
    public bool hasMagicSpellsBonus;
    public bool hasGiantBonus;
    public bool hasDeadUnitsBonus;
    public bool hasGoldenUnitsBonus;
    public bool hasMendraUnitsBonus;
    public bool hasHealthBonus;
    public bool hasBurnDamageRadiusBonus;
    public bool hasGlacialRadiusBonus;
    public bool hasGoldDropOffBonus;
}
