namespace Brimvale.Game.Spells;

/// <summary>
/// The template of a spell kind whose effect is not in the game yet. Its item has a template so the
/// registry is complete, but <see cref="Spell.TakesEffect"/> is false: it is never cast as if it worked,
/// and the battle inventory shows no card for it.
/// </summary>
public class DormantSpell : Spell
{
    public override bool TakesEffect => false;
}
