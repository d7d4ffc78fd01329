using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Entities;

/// <summary>
/// A destructible wall piece on the field. It belongs to no army, never moves and does no damage; the
/// battle's <see cref="Barricades"/> list holds those still standing.
/// </summary>
public class Barricade : Unit
{
    /// <summary>The barricade's picture.</summary>
    public SpriteRenderer? renderer;

    /// <summary>Readies a barricade for a battle; always called with no army.</summary>
    public override void Init(Team team)
    {
        Team = team;
        Enabled = true;
        health = MaxHealth;
        height = 1f;
        type = Type.BARRICADE;
        if (renderer != null)
        {
            renderer.Enabled = true;
            renderer.gameObject.SetActive(true);
        }
    }

    protected override void StepPhysics() { }
    public override void Poison(int amount) { }
    public override void Freeze() { }
    public override void Slow(float timeToSlowFor) { }
    public override void Burn(float burnAmount) { }
    public override float DamagePerAttack() => 0f;
    public override float DamagePerSecond() => 0f;
}
