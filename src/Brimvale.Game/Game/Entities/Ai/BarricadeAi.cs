namespace Brimvale.Game.Entities.Ai;

/// <summary>The AI of a barricade, which never moves, targets or blocks: its step does nothing.</summary>
public sealed class BarricadeAi : Ai
{
    /// <param name="barricade">The barricade this AI belongs to.</param>
    public BarricadeAi(Barricade barricade) : base(barricade) { }

    /// <summary>Nothing: a barricade has no decisions to make.</summary>
    public override void Update() { }
}
