using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Game.Spells;

/// <summary>
/// A battle power cast for one army. Each item kind but the loot box has one template carrying a
/// component derived from this; casting makes a new object from the template and hands it the army with
/// <see cref="Init"/>. From then on the spell is in the army's table of active spells (<see cref="Team.spells"/>)
/// until its active time (<see cref="Cooldown"/>, counted from its first step) has run out, when its object
/// destroys itself and its entry leaves the table. Boost spells do nothing each frame: the unit kinds and the
/// army's build countdown read them from the table.
/// </summary>
public class Spell : Component
{
    /// <summary>The active time in seconds, before any statue-skin bonus.</summary>
    [SerializeField] protected float cooldown;

    /// <summary>The item kind this spell answers for; the key of its entry in the army's table.</summary>
    public Item item;

    /// <summary>The casting army; none on a template.</summary>
    [NonSerialized] protected Team? Team;

    [NonSerialized] private float _castTime;
    [NonSerialized] private bool _hasStarted;

    /// <summary>The casting army; none on a template.</summary>
    public Team? CastingTeam => Team;

    /// <summary>The active time in seconds; kinds with a statue-skin bonus double it for an army whose skin has their flag.</summary>
    public virtual float Cooldown => cooldown;

    /// <summary>
    /// False for a kind whose effect is not built yet: its template exists so the item has one, but nothing
    /// may cast it as if it worked.
    /// </summary>
    public virtual bool TakesEffect => true;

    /// <summary>Whether the first step has run (the active time is counted from it).</summary>
    public bool HasStarted => _hasStarted;

    /// <summary>
    /// Makes <paramref name="team"/> the casting army and enters this spell in its table under
    /// <see cref="item"/>, replacing any entry already there. Called right after the object is made, before
    /// its first step, so the boosts apply at once.
    /// </summary>
    public void Init(Team team)
    {
        Team = team;
        team.spells[item] = this;
    }

    /// <summary>
    /// The share of the active time still to run, 0 to 1: 1 until the first step and at it, falling
    /// linearly to 0 at the end. A spell with no active time (0, negative or not a number) reads 0, done.
    /// </summary>
    public float GetCooldownRatioRemaining()
    {
        if (!_hasStarted) return 1f;
        float active = Cooldown;
        if (!(active > 0f) || !float.IsFinite(active)) return 0f;
        return Math.Clamp(1f - (Time.Now - _castTime) / active, 0f, 1f);
    }

    /// <summary>Whether the active time has run out.</summary>
    protected virtual bool IsFinishedCasting() => GetCooldownRatioRemaining() <= 0f;

    /// <summary>The computer army's test for casting this spell now, asked of the template. Base: always.</summary>
    public virtual bool AiShouldCast(Team team) => true;

    /// <summary>Records the cast time; kinds then do their cast work.</summary>
    protected override void OnFirstStep()
    {
        _castTime = Time.Now;
        _hasStarted = true;
    }

    /// <summary>Ends the spell once its active time has run out; the object goes at the end of the frame.</summary>
    protected override void StepFrame()
    {
        if (IsFinishedCasting()) GameObject.Destroy(gameObject);
    }

    /// <summary>Takes this spell's own entry out of the army's table; an entry a later cast put there stays.</summary>
    protected override void OnDisposed()
    {
        // A second cast of the same item replaces the first's entry; the first ending must not remove the second.
        if (Team != null && Team.spells.TryGetValue(item, out var entry) && ReferenceEquals(entry, this)) Team.spells.Remove(item);
    }

    /// <summary>
    /// The inventory's cast check for the friendly army: false while the army already has this item's spell
    /// active, and when the item needs what the army lacks: a living miner for the gold rush, a living plain
    /// sword unit for the rage, a living plain spear unit for the madness, a statue for the turret.
    /// </summary>
    public static bool MayCast(Item item, Team team)
    {
        if (team.GetSpell(item) != null) return false;
        return item switch
        {
            Item.MINER_GOLD_RUSH => team.NumberOfUnitsOfType(Unit.Type.MINER) > 0,
            Item.HACKLOR_RAGE => team.NumberOfUnitsOfType(Unit.Type.HACKLOR) > 0,
            Item.PIKEHOLT_MADNESS => team.NumberOfUnitsOfType(Unit.Type.PIKEHOLT) > 0,
            Item.STATUE_TURRET => Exists.Alive(team.statue),
            _ => true,
        };
    }

    /// <summary>
    /// Casts <paramref name="template"/> for <paramref name="team"/>: a new object from it, <see cref="Init"/>-ed
    /// at once. None, logged, for a kind that does not take effect yet.
    /// </summary>
    public static Spell? CastFromTemplate(Spell template, Team team)
    {
        if (!template.TakesEffect)
        {
            Log.Warning($"Spell: {template.item} has no effect yet and is not cast");
            return null;
        }
        var spell = GameObject.Instantiate(template);
        spell.Init(team);
        return spell;
    }

    /// <summary>
    /// Whether the army's most forward unit is closer than <paramref name="distance"/> along x to its AI's
    /// target (the computer's test for the melee boosts); false without such a unit, AI or target.
    /// </summary>
    protected static bool FrontIsEngaged(Team team, float distance)
    {
        var front = team.mostForwardUnit;
        if (!Exists.Alive(front)) return false;
        var target = front!.ai?.target;
        if (!Exists.Alive(target)) return false;
        return MathF.Abs(front.transform.Position.X - target!.transform.Position.X) < distance;
    }

    /// <summary>Whether the casting army's statue skin has a bonus flag, read through <paramref name="flag"/>.</summary>
    protected bool SkinHas(Func<StatueSkin, bool> flag) => Team?.statueSkin is { } skin && flag(skin);

    /// <summary>
    /// Puts one bonus unit of the type on the field for the casting army, one unit ahead of its most forward
    /// unit at the field's middle depth, with the summoning effect behind it. Nothing, logged, when the army
    /// has no forward unit to place it by.
    /// </summary>
    protected void SpawnUnit(Unit.Type unitType)
    {
        var team = Team;
        if (team == null) return;
        var front = team.mostForwardUnit;
        if (!Exists.Alive(front))
        {
            Log.Warning($"Spell: no forward unit to place a bonus {unitType} by");
            return;
        }
        var f = front!.transform.Position;
        float x = f.X + team.direction;
        float y = BattlefieldPresenter.PercentDownBattleField(0.5f);
        var effect = Pools.GetEffect(EffectNames.SpawnMinion);
        if (effect != null) effect.Transform.Position = new Vector3(x, y, f.Z - 1f);
        var unit = team.BuildUnit(unitType, true, null, null);
        if (unit != null) unit.transform.Position = new Vector3(x, y, f.Z);
    }
}
