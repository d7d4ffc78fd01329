using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>Marks, on the statue-collapse effect, where a falling statue is hung so the effect's animation topples it.</summary>
public class StatueDeath : Component
{
    /// <summary>The transform the statue is re-parented under; the effect's own object when not set.</summary>
    public Transform? statueParent;
}
