using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brimvale.Engine.Physics;

/// <summary>
/// What the physics step reads of a switched-on collider, kept by the world in one array beside its list of
/// colliders (at the collider's <see cref="Collider2D.WorldIndex"/>): what the trigger sweep places it from, and
/// for a collider whose refresh would change nothing while its transforms' change counts stand, those counts.
/// Written by the collider's refresh; every other change of what the refresh works from marks it busy.
/// </summary>
// PERF: a quiet collider is refreshed and placed from here and its transforms alone, without reading the collider
// itself (three cache lines or four, spread over the heap), and the walk reads the array front to back
internal struct ColliderSlot
{
    public Collider2D Collider;
    public Transform Transform;

    /// <summary>What the next step's refresh has to do: all of it (busy), compare change counts (quiet), nothing (idle).</summary>
    public ColliderState State;

    /// <summary>Whether the sweep places the collider at all (attached, shaped and not left out of touches).</summary>
    public bool Placeable;
    public bool Trigger;

    // the transform's parent, and the change counts of the transforms that place the shape, as the refresh keyed them
    public Transform? Parent;
    public int Scale, Pose, ParentScale, ParentPose, GrandScale;
    // the layer changes and collision matrix the filter was built at
    public int LayerChanges, MaskVersion;

    public Rigidbody2D? Attached;
    public Body? PoseBody;
    public AVector2 LocalMin, LocalMax;
    public int SweepId, Layer;
    public uint Mask;

    // the sweep's marks: the sweep the collider last took part in, and its place in that sweep
    public int SweepStamp, SweepEntry;
}

internal enum ColliderState : byte
{
    Busy,
    Quiet,
    Idle,
}
