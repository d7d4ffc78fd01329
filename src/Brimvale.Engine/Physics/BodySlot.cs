namespace Brimvale.Engine.Physics;

/// <summary>
/// What the physics step's walks over the bodies read of a switched-on rigid body, kept by the world in one array
/// beside its list of bodies (at the body's <see cref="Rigidbody2D.WorldIndex"/>) and written by the body at every
/// change of it.
/// </summary>
// PERF: most bodies need no look at their transforms (nothing moved them) and a body left out of the simulation no
// step at all; both are told from here and the transform alone, without reading the body (three cache lines or four)
internal struct BodySlot
{
    public Rigidbody2D Body;
    public Transform Transform;

    /// <summary>The transform's change count when the body last took its pose from it or gave it one.</summary>
    public int SeenVersion;

    /// <summary>
    /// The pose was seen on an object without a parent, at <see cref="SeenVersion"/>: while the transform keeps that
    /// count (a change of parent bumps it too), the look at it finds nothing to do.
    /// </summary>
    public bool SeenHolds;
    public bool Simulated;

    /// <summary>Moved by this code rather than the library.</summary>
    public bool Own;
}
