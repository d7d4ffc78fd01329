/*
 * Emits stone chips for a damaged unit through one shared emitter, setting its spread and position
 * before each burst; statues get a wider spread and larger counts.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Effects;

namespace Brimvale.Game.Entities;

public partial class Unit
{
    // chip counts come from the emitter's own random source: they must not move the battle's random numbers
    [ThreadStatic] private static RandomGenerator? _chipCounts;

    partial void EmitStoneChips(Unit inflictor, DamageParameters p)
    {
        var emitter = StoneParticleSystem.instance;
        if (emitter == null || !Exists.Alive(emitter)) return;
        var at = transform.Position;
        var picture = GetComponentInChildren<SpriteRenderer>(includeInactive: false);
        // Without an active child sprite, the chips use the unit's own depth.
        float z = picture != null ? picture.transform.Position.Z : at.Z;
        // Created on each thread's first use, since a thread-static initializer would run on one
        // thread only.
        var counts = _chipCounts ??= new RandomGenerator(11);
        if (type == Type.STATUE)
        {
            emitter.shapeLength = 2f;
            var place = new Vector3(at.X, at.Y, z);
            if (p.arrowHitLocation is { } hit)
            {
                // An arrow hit narrows the spread from 2 to 0.4 and replaces the whole position,
                // sprite depth included.
                emitter.shapeLength = 0.4f;
                place = hit;
            }
            emitter.transform.Position = place;
            emitter.Emit(counts.Range(2, 5));
        }
        else
        {
            emitter.shapeLength = 0.8f;
            emitter.transform.Position = new Vector3(at.X, at.Y, z);
            emitter.Emit(counts.Range(1, 3));
        }
    }
}
