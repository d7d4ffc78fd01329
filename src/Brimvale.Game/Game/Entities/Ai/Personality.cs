using Brimvale.Engine;
using Brimvale.Store;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// A tournament opponent's character, on an opponent template object. The level reads its statue; the
/// rest of its behaviour joins with the tournament's level kind.
/// </summary>
public class Personality : Component
{
    /// <summary>The opponent's display name.</summary>
    public new string name = "";

    public string description = "";

    /// <summary>The opponent's statue skin; none when it fights with its own statue.</summary>
    public StatueSkin? statueSkin;

    /// <summary>The opponent's own statue template, used when it has no statue skin.</summary>
    public GameObject? statue;

    public int statueHealth;
    public int startingGold;

    /// <summary>Lines said when the opponent wins and when it loses.</summary>
    public List<string> aiWon = new();
    public List<string> aiLost = new();
}
