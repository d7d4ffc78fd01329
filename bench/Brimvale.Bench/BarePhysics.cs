using System.Diagnostics;
using Brimvale.Engine;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Brimvale.Bench;

/// <summary>
/// The physics library on its own: a fresh library world holding a copy of every switched-on body of the
/// runtime's physics world as it stands (type, pose, velocity, damping, mass, and each shape with its
/// collision filter), with the same broad phase and library settings, stepped with no game code around it.
/// The game's triggers, which the game's world keeps out of the library and sweeps for itself, go in as plain
/// shapes whose contacts are switched off before they are solved, as the library would find their touches. What
/// a battle step costs beyond this is the game's and the engine's own.
/// </summary>
internal static class BarePhysics
{
    /// <summary>Mean microseconds of one bare library step of the bodies <paramref name="runtime"/> has now.</summary>
    public static double MicrosecondsPerStep(Runtime runtime, int steps, out int bodies)
    {
        _ = runtime; // the physics world is the current runtime's
        var source = PhysicsWorld.Current.LibraryWorld;
        var world = Copy(source, out bodies);
        // as long as the timed stretch, unreported: the copied contacts are found and the code is hot
        for (int i = 0; i < steps; i++) world.Step(Clock.FixedStep);
        // the best of three fresh copies, as the machine's speed drifts
        double us = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            world = Copy(source, out bodies);
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) world.Step(Clock.FixedStep);
            us = Math.Min(us, Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / steps);
        }
        // the copies' garbage is collected here, not in the battle measured next
        world = null!;
        GC.Collect();
        return us;
    }

    // marks a copied trigger's shape
    private static readonly object Trigger = new();

    private static World Copy(World source, out int bodies)
    {
        var world = new World(new Brimvale.Engine.Physics.FilteredBroadPhase()) { Gravity = default };
        world.ContactManager.PreSolve = static (Contact contact, ref Manifold _) =>
        {
            if (contact.FixtureA.Tag == Trigger || contact.FixtureB.Tag == Trigger) contact.Enabled = false;
        };
        bodies = 0;
        var copies = new Dictionary<Body, Body>();
        var physics = PhysicsWorld.Current;
        // every body taking part, those the game's world moves by its own code too (their library bodies are off)
        foreach (var rb in physics.Rigidbodies)
        {
            if (!rb.TakesPart) continue;
            var b = rb.Body!;
            var copy = world.CreateBody(b.Position, b.Rotation, b.BodyType);
            copy.IgnoreGravity = true;
            copy.SleepingAllowed = false;
            copy.IgnoreCCD = true;
            copy.FixedRotation = b.FixedRotation;
            if (b.BodyType == BodyType.Dynamic) copy.Mass = b.Mass;
            copy.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(rb.Velocity.X, rb.Velocity.Y);
            copy.LinearDamping = rb.LinearDrag / (1f + Clock.FixedStep * rb.LinearDrag);
            copy.AngularDamping = rb.AngularDrag / (1f + Clock.FixedStep * rb.AngularDrag);
            copies[b] = copy;
            bodies++;
        }
        // every collider taking part, the triggers too, which the game's world finds touches for itself
        foreach (var c in physics.Colliders)
        {
            if (!c.SweepPlacement(out var body, out var shape, out int layer, out uint mask)) continue;
            if (!copies.TryGetValue(body, out var copy))
            {
                copy = world.CreateBody(body.Position, body.Rotation, BodyType.Static);
                copies[body] = copy;
                bodies++;
            }
            var clone = shape.Clone();
            clone.Density = clone.Density; // a trigger's mass properties are not kept up to date
            var fc = copy.CreateFixture(clone);
            if (c.ActsAsTrigger) fc.Tag = Trigger;
            fc.CollisionCategories = (Category)(1 << layer);
            fc.CollidesWith = (Category)mask;
        }
        // the shapes made the library work the masses out again
        foreach (var rb in physics.Rigidbodies)
            if (rb.TakesPart && rb.Body!.BodyType == BodyType.Dynamic && copies.TryGetValue(rb.Body, out var copy)) copy.Mass = rb.Body.Mass;
        return world;
    }
}
