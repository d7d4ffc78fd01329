using Brimvale.Engine;
using System.Runtime.CompilerServices;

namespace Brimvale.Game.Entities;

// The unit reads the time many times a frame (stuns, guard, running, drag, health bar); it reads it from the
// clock of the runtime it was made in, kept when its object is made, rather than finding the thread's
// current runtime on every read; its random draws likewise come from that runtime's generator. A unit not yet
// made (a template) reads the thread's runtime. From its construction it also keeps its thread's holder of the
// battle's one-per-thread objects (see BattleStatics).
public partial class Unit
{
    [NonSerialized] private Clock? _clock;
    [NonSerialized] private RandomGenerator? _random;

    /// <summary>The battle's random generator (the one <see cref="Random"/> draws from): its runtime's once made.</summary>
    protected internal RandomGenerator Rng => _random ?? Runtime.Require().Random;

    /// <summary>Game seconds as <see cref="Time.Now"/> gives them: the physics step's time inside one, the frame's otherwise.</summary>
    protected internal float Now
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var c = _clock;
            if (c == null) return Time.Now;
            return c.InPhysicsStep ? c.FixedTime : c.FrameTime;
        }
    }

    /// <summary>
    /// The battle's level, controller and selection, as <see cref="Level.Instance"/> and the like give them:
    /// the holder of the thread the unit was made on, kept rather than found by a thread-static look-up.
    /// </summary>
    // PERF: read several times a step by every unit; a thread-static read is a call into the runtime
    internal BattleStatics Battle { get; } = BattleStatics.OfThread;

    /// <summary>Unscaled seconds, as <see cref="Time.UnscaledTime"/> gives them.</summary>
    protected internal float UnscaledNow => _clock?.UnscaledTime ?? Time.UnscaledTime;

    /// <summary>The game's time scale, as <see cref="Time.TimeScale"/> gives it.</summary>
    protected internal float TimeScaleNow => _clock?.TimeScale ?? Time.TimeScale;
}
