namespace Brimvale.Game.Entities;

public partial class Unit
{
    /// <summary>Stun time factor with the stun-reduction skin bonus.</summary>
    public const float SKIN_STUN_REDUCTION = 0.2f;
    /// <summary>Attack animation speed of the controlled unit with the speed-and-attack-speed skin bonus.</summary>
    public const float USER_CONTROLLED_ATTACK_SPEED = 1.3f;
    /// <summary>Damage factor against zombies with the bonus-to-zombie skin bonus.</summary>
    public const float BONUS_TO_ZOMBIE_RATIO = 1.3f;
    /// <summary>Share of dealt damage stolen with the life-steal skin bonus.</summary>
    public const float LIFESTEAL_RATIO = 0.2f;
    /// <summary>Most units struck by one splash.</summary>
    public const float USER_CONTROLLED_SPLASH_HIT_LIMIT = 4f;
    /// <summary>Splash radius around the struck unit.</summary>
    public const float USER_CONTROLLED_SPLASH_RANGE = 1f;
    /// <summary>Splash damage as a share of the blow.</summary>
    public const float USER_CONTROLLED_SPLASH_MODIFIER = 0.2f;
    /// <summary>Share of taken damage reflected with the reflect skin bonus.</summary>
    public const float SKIN_DAMAGE_REFLECT = 0.2f;
    /// <summary>Seconds a burn lasts.</summary>
    public const float BURN_PERIOD = 13f;
    /// <summary>Price factor with the build-cost-decrease skin bonus.</summary>
    public const float SKIN_BUILD_COST_DECREASE = 0.9f;
    /// <summary>Seconds of a skin-bonus slow.</summary>
    public const float SLOW_TIME_PERIOD = 1f;
    /// <summary>Animation speed while slowed.</summary>
    public const float SLOW_TIMESCALE = 0.5f;
    /// <summary>Seconds a freeze lasts.</summary>
    public const float FREEZE_TIME_PERIOD = 1.3f;
    /// <summary>Animation speed at the bottom of a freeze.</summary>
    public const float FREEZE_TIMESCALE = 0f;
    /// <summary>Burn strength given by the burn skin bonus.</summary>
    public const float BURN_AMOUNT_PER_SECOND = 8f;
    /// <summary>Burn ticks per second (one tick every 4 s).</summary>
    public const float BURN_TIMES_PER_SECOND = 0.25f;
    /// <summary>Distance from an army's wall to its boundary.</summary>
    public const float WALL_THICKNESS = 0.6f;

    /// <summary>
    /// The rank of each type within a formation: a formation orders its units by the index of their
    /// type here. Types not listed rank before all others.
    /// </summary>
    public static readonly Type[] formationOrder;

    /// <summary>The order in which a computer army's commander ranks the types it buys.</summary>
    public static readonly Type[] buyOrder;

    /// <summary>Seconds a unit counts as blocking after its last block order.</summary>
    public static readonly float BLOCK_COOLDOWN;

    public static readonly string SLOT_ARROW;
    public static readonly string SLOT_QUIVER;
    public static readonly string SLOT_BAG;
    public static readonly string SLOT_WEAPON;
    public static readonly string SLOT_HELMET;
    public static readonly string SLOT_GIANT_HELMET;

    /// <summary>Health the controlled unit regains per second.</summary>
    public static readonly float healthRegenPerSecondWhenUserControlled;

    /// <summary>Seconds between regeneration ticks of the controlled unit.</summary>
    public static readonly float healthRegenTimePeriod;

    /// <summary>Time of the last regeneration tick of the controlled unit, shared by all units of the battle.</summary>
    // Thread-local so that worlds on different threads (tests) never share it; the game has one thread.
    [ThreadStatic] public static float lastHealthRegenTime;

    static Unit()
    {
        formationOrder =
        [
            Type.HACKLOR_GENERAL, Type.GIANT, Type.MINION, Type.PIKEHOLT_TARVEND, Type.PIKEHOLT,
            Type.HACKLOR, Type.HACKLOR_MOORWAKE, Type.ARCHER, Type.SORCELUS, Type.MENDRA, Type.MINER,
            Type.STATUE, Type.GIANT_BOSS, Type.GIANT_LEADER, Type.PIKEHOLT_GOLD, Type.ZOMBIE,
            Type.ZOMBIE_RISER, Type.ZOMBIE_TANK, Type.ZOMBIE_THROWER, Type.ZOMBIE_RUNNER,
            Type.ZOMBIE_RISER_CRAWLER, Type.ZOMBIE_VURMAK, Type.ZOMBIE_LEADER, Type.ZOMBIE_TANK_LEADER,
        ];
        buyOrder = [Type.GIANT, Type.SORCELUS, Type.PIKEHOLT, Type.HACKLOR, Type.ARCHER, Type.MINER];
        BLOCK_COOLDOWN = 0.5f;
        SLOT_ARROW = "Arrow1";
        SLOT_QUIVER = "Quiver1";
        SLOT_BAG = "bag";
        SLOT_WEAPON = "weapon";
        SLOT_HELMET = "helm";
        SLOT_GIANT_HELMET = "giant-helm";
        healthRegenPerSecondWhenUserControlled = 2f;
        healthRegenTimePeriod = 5f;
    }
}
