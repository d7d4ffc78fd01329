using System.Numerics;

namespace Brimvale.Game.Entities;

public partial class Unit
{
    /// <summary>
    /// One hit as it travels through the damage pipeline. Valid only during the hit (the pipeline reuses
    /// it for later hits, so it is never kept); the pipeline may promote <see cref="isCrit"/> and change
    /// <see cref="damageType"/> on the way.
    /// </summary>
    public sealed class DamageParameters
    {
        /// <summary>A critical hit: bigger blood and the critical number look.</summary>
        public bool isCrit;
        /// <summary>The hit may be blocked by kinds that block.</summary>
        public bool isBlockable;
        /// <summary>A head shot: head-shot death and head hit reactions, never the back bonus.</summary>
        public bool isHeadshot;
        /// <summary>Whether the back-hit bonus may apply.</summary>
        public bool canApplyDamageToBack = true;
        /// <summary>Where a projectile struck; null for melee blows.</summary>
        public Vector3? arrowHitLocation;
        /// <summary>Direction of the blow along x: +1 or -1, 0 for some effects.</summary>
        public float direction;
        /// <summary>The kind of hit.</summary>
        public DAMAGE_TYPE damageType;
    }
}
