using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimvale.Engine;

/// <summary>
/// Position, rotation (degrees about z) and scale of an object relative to its parent. A negative x scale
/// mirrors everything below it, which is how figures face left.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    // sin and cos of the local rotation as last used, kept while the rotation holds (compared bit for bit)
    private int _trigRotationBits;
    private float _sin, _cos = 1f;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children, so objects put under this one up to that many make nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// Counts the changes of this transform's own position, rotation or parent (a write of the very same bits
    /// is none), so that a pose worked out from a transform without a parent can be kept while the count stands.
    /// </summary>
    // PERF: bodies on root objects check this instead of reading their pose again each step
    internal int PoseVersion { get; private set; }

    /// <summary>Counts the changes of this transform's own scale or parent, as <see cref="PoseVersion"/> does its pose's.</summary>
    // PERF: colliders on root objects, whose shape follows the scale alone, check this each step
    internal int ScaleVersion { get; private set; }

    /// <summary><see cref="PoseVersion"/> for code outside the engine that keeps an answer worked out from this transform.</summary>
    public int PoseChanges => PoseVersion;

    /// <summary><see cref="ScaleVersion"/> for code outside the engine that keeps an answer worked out from this transform.</summary>
    public int ScaleChanges => ScaleVersion;

    public Vector3 LocalPosition { get => _localPosition; set => SetLocalPosition(value); }
    public float LocalRotation { get => _localRotation; set => SetLocalRotation(value); }
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(_localScale, value)) return;
            _localScale = value;
            ScaleVersion++;
        }
    }

    private void SetLocalPosition(Vector3 value)
    {
        if (SameBits(_localPosition, value)) return;
        _localPosition = value;
        PoseVersion++;
    }

    private void SetLocalRotation(float value)
    {
        if (BitConverter.SingleToInt32Bits(_localRotation) == BitConverter.SingleToInt32Bits(value)) return;
        _localRotation = value;
        PoseVersion++;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>World position; z is carried through unrotated (it is the draw depth).</summary>
    // PERF: read thousands of times a step, mostly of objects without a parent
    public Vector3 Position
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Parent is { } parent ? parent.TransformPoint(_localPosition) : _localPosition;
        set => SetLocalPosition(Parent == null ? value : Parent.InverseTransformPoint(value));
    }

    /// <summary>World rotation in degrees about z (mirroring flips its sense).</summary>
    public float Rotation
    {
        get
        {
            float r = _localRotation;
            for (var p = Parent; p != null; p = p.Parent)
                r = (p._localScale.X * p._localScale.Y < 0 ? -r : r) + p._localRotation;
            return r;
        }
        set => SetLocalRotation(Parent == null ? value : value - Parent.Rotation);
    }

    /// <summary>The product of scales up the tree (ignores rotation skew, which the game never uses).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // PERF: carried as single floats: a whole vector kept across a level was stored in parts and read back at
        // once, which stalls each level
        float x = local.X, y = local.Y, z = local.Z;
        for (var t = this; t != null; t = t.Parent)
        {
            x *= t._localScale.X;
            y *= t._localScale.Y;
            if (t._localRotation != 0f)
            {
                var (sin, cos) = t.LocalSinCos();
                (x, y) = (x * cos - y * sin, x * sin + y * cos);
            }
            x += t._localPosition.X;
            y += t._localPosition.Y;
            z = z * t._localScale.Z + t._localPosition.Z;
        }
        return new Vector3(x, y, z);
    }

    /// <summary>The x and y of three local points in world space at once, each exactly as <see cref="TransformPoint"/> gives them.</summary>
    // PERF: a bone follower places a bone's origin and both its axis tips each frame and reads no z of them; one walk
    // up the tree with the points in single floats, so that what is kept across the sine's call goes to the stack and
    // back a float at a time: whole vectors were stored in parts and read back at once, which stalls each level
    public void TransformPointsXY(ref Vector2 p0, ref Vector2 p1, ref Vector2 p2)
    {
        float x0 = p0.X, y0 = p0.Y, x1 = p1.X, y1 = p1.Y, x2 = p2.X, y2 = p2.Y;
        for (var t = this; t != null; t = t.Parent)
        {
            float sx = t._localScale.X, sy = t._localScale.Y;
            x0 *= sx;
            y0 *= sy;
            x1 *= sx;
            y1 *= sy;
            x2 *= sx;
            y2 *= sy;
            if (t._localRotation != 0f)
            {
                var (sin, cos) = t.LocalSinCos();
                (x0, y0) = (x0 * cos - y0 * sin, x0 * sin + y0 * cos);
                (x1, y1) = (x1 * cos - y1 * sin, x1 * sin + y1 * cos);
                (x2, y2) = (x2 * cos - y2 * sin, x2 * sin + y2 * cos);
            }
            float px = t._localPosition.X, py = t._localPosition.Y;
            x0 += px;
            y0 += py;
            x1 += px;
            y1 += py;
            x2 += px;
            y2 += py;
        }
        p0 = new Vector2(x0, y0);
        p1 = new Vector2(x1, y1);
        p2 = new Vector2(x2, y2);
    }

    /// <summary>The world z of the object (its draw depth), exactly as <see cref="Position"/> gives it.</summary>
    internal float PositionZ
    {
        get
        {
            // z is only ever scaled and offset on its way up, never rotated
            float z = _localPosition.Z;
            for (var p = Parent; p != null; p = p.Parent) z = z * p._localScale.Z + p._localPosition.Z;
            return z;
        }
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        float x = world.X, y = world.Y, z = world.Z;
        InverseFromRoot(ref x, ref y, ref z);
        return new Vector3(x, y, z);
    }

    // The point from the root's space down to this transform's, a level at a time.
    // PERF: carried as single floats: a whole vector passed down was stored in parts and read back at once at each
    // level, which stalls
    private void InverseFromRoot(ref float x, ref float y, ref float z)
    {
        Parent?.InverseFromRoot(ref x, ref y, ref z);
        float dx = x - _localPosition.X, dy = y - _localPosition.Y, dz = z - _localPosition.Z;
        if (_localRotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(-_localRotation * Mathf.Deg2Rad);
            (dx, dy) = (dx * cos - dy * sin, dx * sin + dy * cos);
        }
        x = _localScale.X == 0 ? 0 : dx / _localScale.X;
        y = _localScale.Y == 0 ? 0 : dy / _localScale.Y;
        z = _localScale.Z == 0 ? 0 : dz / _localScale.Z;
    }

    /// <summary>
    /// Sine and cosine of the local rotation, exactly as <c>MathF.SinCos(LocalRotation * Mathf.Deg2Rad)</c>
    /// gives them, kept while the rotation holds.
    /// </summary>
    // PERF: positions and collider placements are read all the time and rotations rarely change
    internal (float Sin, float Cos) LocalSinCos()
    {
        int bits = BitConverter.SingleToInt32Bits(_localRotation);
        if (bits != _trigRotationBits)
        {
            (_sin, _cos) = MathF.SinCos(_localRotation * Mathf.Deg2Rad);
            _trigRotationBits = bits;
        }
        return (_sin, _cos);
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (none for the root). With <paramref name="keepWorld"/>
    /// the world position is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent \"{GameObject.Name}\" under its own descendant");
        var world = Position;
        var worldRot = Rotation;
        GameObject.DetachFromParentList();
        Parent?._children.Remove(this);
        Parent = parent;
        UI.CanvasGroup.NoteParentChange(this);
        PoseVersion++;
        ScaleVersion++;
        if (parent != null) parent._children.Add(this);
        GameObject.AttachToParentList();
        if (keepWorld) { Position = world; Rotation = worldRot; }
        GameObject.RefreshActiveInHierarchy();
    }

    public int GetSiblingIndex() => Parent == null ? GameObject.RootIndex : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "/"-separated path of child names; none when missing.</summary>
    public Transform? Find(string path)
    {
        // PERF: the parts are compared where they stand in the path, not split off into new strings
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t._children)
                if (part.Equals(c.GameObject.Name, StringComparison.Ordinal)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }
}
