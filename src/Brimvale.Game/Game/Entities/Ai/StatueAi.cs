namespace Brimvale.Game.Entities.Ai;

/// <summary>The AI of a statue, which never moves or attacks: its step does nothing.</summary>
public sealed class StatueAi : Ai
{
    /// <param name="statue">The statue this AI belongs to.</param>
    public StatueAi(Statue statue) : base(statue) { }

    /// <summary>Nothing: a statue has no decisions to make.</summary>
    public override void Update() { }
}
