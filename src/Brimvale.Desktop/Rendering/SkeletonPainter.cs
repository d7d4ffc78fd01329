using System.Numerics;
using Brimvale.Engine.Animation;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws posed skeletons as clean stick figures: bones as thick lines with round joints in the army
/// colour (the far side a shade darker), a round head, and each attachment as a simple shape (sword,
/// spear, shield, bow, pickaxe, helmet, bag, quiver, arrow, staff, crown, star, club). A dark outline
/// pass under the whole figure keeps it readable on any ground and at phone sizes, and lines never get
/// thinner than a pixel and a half. Painting allocates nothing per frame.
/// Not thread-safe: call it from the drawing thread only.
/// </summary>
public static class SkeletonPainter
{
    private const float MinLinePixels = 1.6f;

    private static readonly RColor Ink = new(24, 22, 30, 255);
    private static readonly RColor Steel = new(201, 209, 217, 255);
    private static readonly RColor DarkSteel = new(112, 122, 134, 255);
    private static readonly RColor Wood = new(139, 90, 43, 255);
    private static readonly RColor DarkWood = new(96, 60, 30, 255);
    private static readonly RColor Leather = new(122, 74, 34, 255);
    private static readonly RColor Gold = new(242, 194, 48, 255);
    private static readonly RColor String = new(236, 232, 220, 255);
    private static readonly RColor StarYellow = new(255, 221, 64, 255);

    // Shape outlines in the shape's own frame, computed once.
    private static readonly Vector2[] BowCurve = MakeBow();
    private static readonly Vector2[] Star = MakeStar();
    private const float DomeRadius = 0.19f;

    private static readonly SkeletonDrawList Shared = new();

    // The two edges of a fan's slice that meet at its centre lie inside the fan.
    private const SkeletonPrimitive.Edges Spokes = SkeletonPrimitive.Edges.AB | SkeletonPrimitive.Edges.CA;

    // The drawing library's mode number for quads, for the plain geometry drawn without the stroke shader.
    private const int QuadsMode = 0x0007;

    // Rims for discs of 6, 8, ... 32 segments.
    private static readonly Vector2[][] Rings = MakeRings();

    /// <summary>Draws <paramref name="skeleton"/> (its world transform up to date) in the army's colour.</summary>
    public static void Draw(Skeleton skeleton, in SkeletonScreenMapping map, RColor armyColour) =>
        Draw(skeleton, map, armyColour, RColor.White);

    /// <summary>Draws <paramref name="skeleton"/> in the army's colour with every colour multiplied by <paramref name="tint"/>.</summary>
    public static void Draw(Skeleton skeleton, in SkeletonScreenMapping map, RColor armyColour, RColor tint)
    {
        Queue(skeleton, map, armyColour, tint);
        Flush();
    }

    /// <summary>Draws a figure component with its own tint (<see cref="SkeletonComponent.Color"/>); nothing without a rig.</summary>
    public static void Draw(SkeletonComponent figure, in SkeletonScreenMapping map, RColor armyColour)
    {
        Queue(figure, map, armyColour);
        Flush();
    }

    /// <summary>
    /// Like <see cref="Draw(SkeletonComponent, in SkeletonScreenMapping, RColor)"/>, but a run of figures queued
    /// one after another is drawn together (<see cref="StrokeBatch"/>): at <see cref="Flush"/>, at the next
    /// shader switch or at the frame's next hand-over, whichever comes first.
    /// </summary>
    public static void Queue(SkeletonComponent figure, in SkeletonScreenMapping map, RColor armyColour)
    {
        if (Build(figure, map, armyColour)) QueueBuilt();
    }

    /// <summary>
    /// Works out a figure's drawing steps without queueing them yet: <see cref="BuiltExtent"/> then tells where
    /// it will paint, and <see cref="QueueBuilt()"/> queues it as <see cref="Queue(SkeletonComponent, in SkeletonScreenMapping, RColor)"/>
    /// would have; false (nothing built) without a rig.
    /// </summary>
    public static bool Build(SkeletonComponent figure, in SkeletonScreenMapping map, RColor armyColour)
    {
        Shared.Clear();
        if (!figure.HasSkeleton) return false;
        var t = figure.Color;
        Build(figure.ShownSkeleton, map, armyColour, new RColor(t.R, t.G, t.B, t.A), Shared);
        return true;
    }

    /// <summary>The screen box the figure last built (<see cref="Build(SkeletonComponent, in SkeletonScreenMapping, RColor)"/>) paints in, before its smoothed fringe.</summary>
    internal static ScreenBox BuiltExtent => Shared.Extent();

    /// <summary>Queues the figure last built.</summary>
    public static void QueueBuilt() => Queue(Shared);

    /// <summary>Queues a figure built ahead (<see cref="FigureBuilds"/>), as <see cref="QueueBuilt()"/> would have queued it built here.</summary>
    internal static void QueueBuilt(FigureBuilds.Slot built)
    {
        if (built.List.Count == 0) return;
        if (built.VertexCount > 0 && ShapeShader.CanStroke() && StrokeBatch.AddBuilt(built.Vertices, built.VertexCount, built.CutTo)) return;
        Queue(built.List);
    }

    private static void Queue(Skeleton skeleton, in SkeletonScreenMapping map, RColor armyColour, RColor tint)
    {
        Shared.Clear();
        Build(skeleton, map, armyColour, tint, Shared);
        Queue(Shared);
    }

    /// <summary>Draws the figures queued so far.</summary>
    public static void Flush() => StrokeBatch.Flush();

    public static RColor ToRaylib(Brimvale.Engine.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Draws the drawing steps now, in order. With the stroke shader (<see cref="ShapeShader"/>) every step is
    /// a single smoothed triangle from the painter's own vertex buffer (<see cref="StrokeBatch"/>); without
    /// it, plain geometry in one run of the drawing library's quads: discs as fans and round ends as discs.
    /// </summary>
    // PERF: every figure's steps each frame; no allocation, no trigonometry.
    public static void Render(SkeletonDrawList list)
    {
        Queue(list);
        Flush();
    }

    private static void Queue(SkeletonDrawList list)
    {
        if (list.Count == 0) return;
        if (ShapeShader.CanStroke() && StrokeBatch.Add(list.Items)) return;
        RenderGeometry(list.Items);
    }

    private static void RenderGeometry(ReadOnlySpan<SkeletonPrimitive> items)
    {
        ShapeShader.UseFlat();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(QuadsMode);
        Rlgl.TexCoord2f(0f, 0f);
        foreach (ref readonly var p in items)
        {
            var c = p.Colour;
            switch (p.Shape)
            {
                case SkeletonPrimitive.Kind.Line:
                    GeometryLine(p.A, p.B, p.Size, p.Caps, c);
                    break;
                case SkeletonPrimitive.Kind.Bent:
                    // as drawn before it was one shape: the first line, then the second from its end, square there
                    GeometryLine(p.A, p.B, p.Size, p.Caps, c);
                    GeometryLine(p.B, p.C, p.Size2, SkeletonPrimitive.Ends.End, c);
                    break;
                case SkeletonPrimitive.Kind.Circle:
                    Disc(p.A, p.Size, c);
                    break;
                case SkeletonPrimitive.Kind.Triangle:
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Vertex(p.A);
                    Vertex(p.B);
                    Vertex(p.C);
                    Vertex(p.C);
                    break;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void GeometryLine(Vector2 a, Vector2 b, float size, SkeletonPrimitive.Ends caps, RColor c)
    {
        var d = b - a;
        float len = d.Length();
        if (len >= 1e-4f)
        {
            var n = new Vector2(-d.Y, d.X) * (size * 0.5f / len);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Corners in the order the library faces toward the viewer (screen y runs down).
            Vertex(a + n);
            Vertex(b + n);
            Vertex(b - n);
            Vertex(a - n);
        }
        // a line shorter than its half width (a half disc) gets the half of a disc past its end, which
        // the line does not cover; a longer one the whole disc, its inner half under the line
        bool half = len < size * 0.5f && len >= 1e-4f;
        if ((caps & SkeletonPrimitive.Ends.Start) != 0)
        {
            if (half) HalfDisc(a, -d / len, size * 0.5f, c);
            else Disc(a, size * 0.5f, c);
        }
        if ((caps & SkeletonPrimitive.Ends.End) != 0)
        {
            if (half) HalfDisc(b, d / len, size * 0.5f, c);
            else Disc(b, size * 0.5f, c);
        }
    }

    private static void Disc(Vector2 centre, float radius, RColor c)
    {
        var ring = Ring(radius);
        int segments = ring.Length - 1;
        Rlgl.CheckRenderBatchLimit(segments * 2);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Each quad covers two slices of the disc: centre, then three points round the rim.
        for (int k = 0; k < segments; k += 2)
        {
            Vertex(centre);
            Vertex(centre + ring[k] * radius);
            Vertex(centre + ring[k + 1] * radius);
            Vertex(centre + ring[k + 2] * radius);
        }
    }

    // The slices of a disc on the outward side of the line through its centre, a slice across that line cut at it.
    private static void HalfDisc(Vector2 centre, Vector2 outward, float radius, RColor c)
    {
        var ring = Ring(radius);
        var across = new Vector2(-outward.Y, outward.X);
        Rlgl.CheckRenderBatchLimit(ring.Length * 4);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int k = 0; k + 1 < ring.Length; k++)
        {
            // the rim points in the half disc's own frame: x outward, y across
            Vector2 p = ring[k], q = ring[k + 1];
            if (p.X < 0f && q.X < 0f) continue;
            if (p.X < 0f) p = Vector2.Lerp(p, q, p.X / (p.X - q.X));
            else if (q.X < 0f) q = Vector2.Lerp(p, q, p.X / (p.X - q.X));
            var a = centre + (outward * p.X + across * p.Y) * radius;
            var b = centre + (outward * q.X + across * q.Y) * radius;
            Vertex(centre);
            Vertex(a);
            Vertex(b);
            Vertex(b);
        }
    }

    private static void Vertex(Vector2 v) => Rlgl.Vertex2f(v.X, v.Y);

    /// <summary>Unit rim points (clockwise on screen, first repeated last) for a disc of that pixel radius.</summary>
    internal static Vector2[] Ring(float radius)
    {
        // Few segments for small discs: most joints on a battlefield are a few pixels across.
        int half = Math.Clamp((int)(radius * 0.5f) + 3, 3, Rings.Length + 2);
        return Rings[half - 3];
    }

    /// <summary>
    /// Appends the drawing steps of <paramref name="skeleton"/> to <paramref name="into"/> without drawing:
    /// first the outline of every slot, then the slots in draw order.
    /// </summary>
    // PERF: runs for every figure each frame; no allocation.
    public static void Build(Skeleton skeleton, in SkeletonScreenMapping map, RColor armyColour, RColor tint, SkeletonDrawList into)
    {
        float unit = map.UnitPixels;
        if (!(unit > 0f)) return;
        var ctx = new Context(into, map, unit, Multiply(armyColour, tint), tint);
        var slots = skeleton.Slots;
        for (int pass = 0; pass < 2; pass++)
        {
            ctx.Outline = pass == 0;
            for (int i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                if (slot.Attachment is { } a) DrawAttachment(ref ctx, slot.Bone, a);
            }
        }
    }

    private static void DrawAttachment(ref Context c, Bone bone, Attachment a)
    {
        var bf = Frame.OfBone(bone, c.Map);
        if (a.Shape == AttachmentShape.Limb)
        {
            var body = a.Colour is { } lc ? c.Tinted(lc) : c.Army;
            if (a.Far) body = Shade(body, 0.72f);
            // A limb hanging from another limb starts under that limb's round end: no cap of its own there.
            bool startCap = bone.Parent is not { } parent
                            || parent.NamesakeSlot?.Attachment is not { Shape: AttachmentShape.Limb };
            c.Limb(bf, bone.Data.Length, a.Width, body, startCap);
            return;
        }
        var f = bf.Then(a.X, a.Y, a.Rotation, a.ScaleX, a.ScaleY);
        RColor Main(RColor usual, ref Context cx) => a.Colour is { } col ? cx.Tinted(col) : cx.Tinted(usual);
        RColor Detail(RColor usual, ref Context cx) => a.Accent is { } ac ? cx.Tinted(ac) : cx.Tinted(usual);
        switch (a.Shape)
        {
            case AttachmentShape.Head:
            {
                var body = a.Colour is { } hc ? c.Tinted(hc) : c.Army;
                if (a.Far) body = Shade(body, 0.72f);
                float r = a.Width * 0.5f;
                c.Dot(f, 0f, 0f, r, body);
                // An eye on the facing side tells at a glance which way a figure looks.
                if (r * c.Unit * f.Scale > 5f) c.Dot(f, 0.12f * r, -0.45f * r, 0.13f * r, c.Tinted(Ink), outlined: false);
                break;
            }
            case AttachmentShape.Sword:
            {
                var steel = Main(Steel, ref c);
                c.Bar(f, -0.07f, 0f, 0.05f, 0f, 0.045f, c.Tinted(Leather), round: false);
                c.Dot(f, -0.085f, 0f, 0.03f, Detail(Gold, ref c));
                c.Bar(f, 0.05f, -0.085f, 0.05f, 0.085f, 0.04f, Detail(DarkSteel, ref c), round: true);
                c.Bar(f, 0.06f, 0f, 0.56f, 0f, 0.056f, steel, round: false);
                c.Tri(f, 0.56f, -0.028f, 0.67f, 0f, 0.56f, 0.028f, steel, SkeletonPrimitive.Edges.CA);
                // A charged or glowing edge runs down the middle of the blade.
                if (a.Accent != null) c.Bar(f, 0.1f, 0f, 0.6f, 0f, 0.02f, Detail(Steel, ref c), round: true);
                break;
            }
            case AttachmentShape.Spear:
            {
                c.Bar(f, -0.45f, 0f, 0.82f, 0f, 0.035f, c.Tinted(Wood), round: true);
                c.Tri(f, 0.78f, -0.055f, 1.02f, 0f, 0.78f, 0.055f, Main(Steel, ref c));
                if (a.Accent != null)
                {
                    c.Bar(f, 0.7f, 0f, 0.78f, 0f, 0.06f, Detail(Wood, ref c), round: true);
                    c.Bar(f, 0.81f, 0f, 0.95f, 0f, 0.016f, Detail(Steel, ref c), round: true);
                }
                break;
            }
            case AttachmentShape.Staff:
            {
                c.Bar(f, -0.3f, 0f, 0.9f, 0f, 0.045f, c.Tinted(DarkWood), round: true);
                c.Dot(f, 0.95f, 0f, 0.09f, Detail(Gold, ref c));
                c.Dot(f, 0.95f, 0f, 0.065f, a.Colour is { } g ? c.Tinted(g) : Lighten(c.Army, 0.45f), outlined: false);
                break;
            }
            case AttachmentShape.Pickaxe:
            {
                var head = Main(DarkSteel, ref c);
                c.Bar(f, -0.06f, 0f, 0.56f, 0f, 0.04f, c.Tinted(Wood), round: true);
                c.Bar(f, 0.56f, 0f, 0.5f, 0.2f, 0.05f, head, round: true);
                c.Bar(f, 0.56f, 0f, 0.51f, -0.24f, 0.05f, head, round: true);
                if (a.Accent != null)
                {
                    c.Bar(f, 0.55f, 0.04f, 0.51f, 0.18f, 0.018f, Detail(Steel, ref c), round: true);
                    c.Bar(f, 0.55f, -0.04f, 0.52f, -0.22f, 0.018f, Detail(Steel, ref c), round: true);
                }
                break;
            }
            case AttachmentShape.Club:
            {
                var wood = Main(Wood, ref c);
                c.Bar(f, 0f, 0f, 0.5f, 0f, 0.07f, wood, round: true);
                c.Bar(f, 0.5f, 0f, 0.84f, 0f, 0.12f, wood, round: true);
                c.Dot(f, 0.86f, 0f, 0.1f, wood);
                c.Tri(f, 0.7f, 0.07f, 0.76f, 0.16f, 0.8f, 0.08f, Detail(DarkSteel, ref c));
                c.Tri(f, 0.78f, -0.08f, 0.84f, -0.17f, 0.88f, -0.08f, Detail(DarkSteel, ref c));
                if (a.Accent != null) c.Bar(f, 0.52f, 0f, 0.84f, 0f, 0.03f, Detail(Wood, ref c), round: true);
                break;
            }
            case AttachmentShape.Bow:
            {
                var wood = Main(Wood, ref c);
                var tipA = BowCurve[0];
                var tipB = BowCurve[^1];
                c.Bar(f, tipA.X, tipA.Y, tipB.X, tipB.Y, 0.012f, c.Tinted(String), round: false);
                for (int i = 1; i < BowCurve.Length; i++)
                    c.Bar(f, BowCurve[i - 1].X, BowCurve[i - 1].Y, BowCurve[i].X, BowCurve[i].Y, 0.04f, wood, round: true);
                break;
            }
            case AttachmentShape.Shield:
            {
                // the rings inside the rim need no outline: theirs would lie wholly under the rim's
                c.Dot(f, 0f, 0f, 0.21f, Main(Steel, ref c));
                c.Dot(f, 0f, 0f, 0.17f, c.Army, outlined: false);
                if (a.Accent != null) c.Dot(f, 0f, 0f, 0.09f, Detail(Steel, ref c), outlined: false);
                c.Dot(f, 0f, 0f, 0.05f, c.Tinted(DarkSteel), outlined: false);
                break;
            }
            case AttachmentShape.Helmet:
            {
                // the dome: the half of a disc on the frame's +y side, one piece instead of a fan of slices
                c.HalfDisc(f, DomeRadius, Main(Steel, ref c));
                c.Bar(f, -0.22f, 0f, 0.22f, 0f, 0.045f, Detail(DarkSteel, ref c), round: true);
                // The crest takes the accent when there is one, else the army's colour.
                c.Bar(f, 0f, 0.19f, -0.15f, 0.25f, 0.05f, a.Accent is { } crest ? c.Tinted(crest) : c.Army, round: true);
                if (a.Accent != null) c.Bar(f, 0f, 0.19f, -0.2f, 0.31f, 0.025f, Detail(Steel, ref c), round: true);
                break;
            }
            case AttachmentShape.Crown:
            {
                var gold = Main(Gold, ref c);
                c.Bar(f, -0.13f, 0f, 0.13f, 0f, 0.05f, gold, round: false);
                c.Tri(f, -0.14f, 0f, -0.1f, 0.14f, -0.04f, 0f, gold, SkeletonPrimitive.Edges.CA);
                c.Tri(f, -0.05f, 0f, 0f, 0.17f, 0.05f, 0f, gold, SkeletonPrimitive.Edges.CA);
                c.Tri(f, 0.04f, 0f, 0.1f, 0.14f, 0.14f, 0f, gold, SkeletonPrimitive.Edges.CA);
                break;
            }
            case AttachmentShape.Bag:
            case AttachmentShape.GoldBag:
            {
                var leather = Main(Leather, ref c);
                c.Dot(f, 0f, 0f, 0.13f, leather);
                c.Tri(f, -0.065f, 0.17f, 0.065f, 0.17f, 0f, 0.08f, leather);
                c.Bar(f, -0.04f, 0.11f, 0.04f, 0.11f, 0.025f, Detail(DarkWood, ref c), round: true);
                if (a.Shape == AttachmentShape.GoldBag)
                {
                    // coins inside the bag, their outlines under its own
                    c.Dot(f, -0.045f, 0.02f, 0.045f, c.Tinted(Gold), outlined: false);
                    c.Dot(f, 0.05f, -0.03f, 0.04f, c.Tinted(Gold), outlined: false);
                    c.Dot(f, 0.01f, 0.075f, 0.035f, c.Tinted(Gold), outlined: false);
                }
                break;
            }
            case AttachmentShape.Quiver:
            {
                var fletch = c.Army;
                c.Bar(f, 0.42f, -0.025f, 0.55f, -0.035f, 0.016f, c.Tinted(Wood), round: false);
                c.Bar(f, 0.42f, 0.02f, 0.57f, 0.035f, 0.016f, c.Tinted(Wood), round: false);
                c.Tri(f, 0.52f, -0.035f, 0.6f, -0.02f, 0.6f, -0.07f, fletch);
                c.Tri(f, 0.54f, 0.035f, 0.62f, 0.07f, 0.62f, 0.02f, fletch);
                c.Bar(f, 0f, 0f, 0.42f, 0f, 0.1f, Main(Leather, ref c), round: false);
                c.Bar(f, 0.34f, -0.055f, 0.34f, 0.055f, 0.03f, Detail(DarkWood, ref c), round: false);
                if (a.Accent != null) c.Bar(f, 0.08f, -0.055f, 0.08f, 0.055f, 0.03f, Detail(DarkWood, ref c), round: false);
                break;
            }
            case AttachmentShape.Arrow:
            {
                float w = a.Width > 0f ? a.Width : 0.025f;
                c.Bar(f, -0.35f, 0f, 0.3f, 0f, w, c.Tinted(Wood), round: false);
                c.Tri(f, 0.28f, -0.04f, 0.39f, 0f, 0.28f, 0.04f, Main(Steel, ref c));
                c.Tri(f, -0.36f, 0f, -0.25f, 0f, -0.4f, 0.05f, c.Army);
                c.Tri(f, -0.36f, 0f, -0.25f, 0f, -0.4f, -0.05f, c.Army);
                break;
            }
            case AttachmentShape.Star:
            {
                var fill = Main(StarYellow, ref c);
                for (int k = 0; k < 10; k++)
                {
                    var p0 = Star[k];
                    var p1 = Star[(k + 1) % 10];
                    c.Tri(f, 0f, 0f, p0.X, p0.Y, p1.X, p1.Y, fill, Spokes);
                }
                break;
            }
        }
    }

    /// <summary>An affine map from a shape's frame straight to screen pixels.</summary>
    private readonly struct Frame(float a, float b, float c, float d, float x, float y, float scale)
    {
        private readonly float _a = a, _b = b, _c = c, _d = d, _x = x, _y = y;

        /// <summary>Skeleton units per unit of this frame (widths in the frame times this, times the mapping's unit, give pixels).</summary>
        public float Scale { get; } = scale;

        public static Frame OfBone(Bone bone, in SkeletonScreenMapping map)
        {
            float sx = map.PixelsPerUnit * map.ScaleX, sy = -map.PixelsPerUnit * map.ScaleY;
            var o = map.ToScreen(bone.WorldX, bone.WorldY);
            return new Frame(sx * bone.A, sx * bone.B, sy * bone.C, sy * bone.D, o.X, o.Y,
                MathF.Sqrt(MathF.Abs(bone.A * bone.D - bone.B * bone.C)));
        }

        public Frame Then(float x, float y, float rotation, float scaleX, float scaleY)
        {
            var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
            float la = cos * scaleX, lb = -sin * scaleY, lc = sin * scaleX, ld = cos * scaleY;
            var o = Point(x, y);
            return new Frame(_a * la + _b * lc, _a * lb + _b * ld, _c * la + _d * lc, _c * lb + _d * ld, o.X, o.Y,
                Scale * MathF.Sqrt(MathF.Abs(scaleX * scaleY)));
        }

        public Vector2 Point(float x, float y) => new(_a * x + _b * y + _x, _c * x + _d * y + _y);
    }

    private struct Context(SkeletonDrawList list, SkeletonScreenMapping map, float unit, RColor army, RColor tint)
    {
        public readonly SkeletonDrawList List = list;
        public readonly SkeletonScreenMapping Map = map;
        public readonly float Unit = unit;
        public readonly RColor Army = army;
        public readonly RColor Tint = tint;
        public bool Outline;

        private readonly float OutlinePixels => Math.Clamp(0.022f * Unit, 0.8f, 2.5f);
        private readonly RColor InkColour => Multiply(Ink, Tint);

        public readonly RColor Tinted(RColor c) => Multiply(c, Tint);
        public readonly RColor Tinted(Brimvale.Engine.Color c) => Multiply(new RColor(c.R, c.G, c.B, c.A), Tint);

        public readonly void Bar(in Frame f, float x0, float y0, float x1, float y1, float width, RColor colour, bool round) =>
            Stroke(f, f.Point(x0, y0), f.Point(x1, y1), width, colour, round ? SkeletonPrimitive.Ends.Both : SkeletonPrimitive.Ends.None);

        public readonly void Limb(in Frame f, float length, float width, RColor colour, bool startCap) =>
            Stroke(f, f.Point(0f, 0f), f.Point(length, 0f), width, colour, startCap ? SkeletonPrimitive.Ends.Both : SkeletonPrimitive.Ends.End);

        // A line from a to b (on screen) of the frame's width, at least a pixel and a half; in the outline pass
        // wider by the outline on each side and in ink.
        private readonly void Stroke(in Frame f, Vector2 a, Vector2 b, float width, RColor colour, SkeletonPrimitive.Ends caps)
        {
            float w = MathF.Max(width * Unit * f.Scale, MinLinePixels);
            if (Outline)
            {
                w += 2f * OutlinePixels;
                colour = InkColour;
            }
            // a line starting under the round end of the line just drawn (a limb hanging from the limb before it, the
            // next piece of a bow's curve) joins it
            if ((caps & SkeletonPrimitive.Ends.End) != 0 && List.CanBend(a, w, colour)) List.Bend(b, w);
            else List.Line(a, b, w, colour, caps);
        }

        /// <summary>A disc; with <paramref name="outlined"/> false it has no outline (one that would lie wholly under a larger piece, or none wanted).</summary>
        public readonly void Dot(in Frame f, float x, float y, float radius, RColor colour, bool outlined = true)
        {
            if (Outline && !outlined) return;
            float r = MathF.Max(radius * Unit * f.Scale, MinLinePixels * 0.5f);
            if (Outline)
            {
                r += OutlinePixels;
                colour = InkColour;
            }
            List.Circle(f.Point(x, y), r, colour);
        }

        /// <summary>The half of a disc of <paramref name="radius"/> round the frame's origin on its +y side, cut straight along its x axis.</summary>
        public readonly void HalfDisc(in Frame f, float radius, RColor colour)
        {
            // a stroke square at its start and round at its end, all but no longer than it is wide
            Stroke(f, f.Point(0f, 0f), f.Point(0f, radius * 0.01f), 2f * radius, colour, SkeletonPrimitive.Ends.End);
        }

        public readonly void Tri(in Frame f, float x0, float y0, float x1, float y1, float x2, float y2, RColor colour,
            SkeletonPrimitive.Edges inner = SkeletonPrimitive.Edges.None)
        {
            var a = f.Point(x0, y0);
            var b = f.Point(x1, y1);
            var c = f.Point(x2, y2);
            if (Outline)
            {
                // Push the corners out from the middle: a cheap outline that holds for the small convex pieces used here.
                var m = (a + b + c) / 3f;
                float o = OutlinePixels * 1.6f;
                a = Grow(a, m, o);
                b = Grow(b, m, o);
                c = Grow(c, m, o);
                colour = InkColour;
            }
            List.Triangle(a, b, c, colour, inner);
        }

        private static Vector2 Grow(Vector2 p, Vector2 centre, float by)
        {
            var d = p - centre;
            float len = d.Length();
            return len < 1e-4f ? p : p + d / len * by;
        }
    }

    private static RColor Multiply(RColor c, RColor t) =>
        new((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255));

    private static RColor Shade(RColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    private static RColor Lighten(RColor c, float t) =>
        new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    private static Vector2[][] MakeRings()
    {
        var rings = new Vector2[14][];
        for (int i = 0; i < rings.Length; i++)
        {
            int segments = 6 + 2 * i;
            var r = new Vector2[segments + 1];
            for (int k = 0; k <= segments; k++)
            {
                float ang = -2f * MathF.PI * k / segments;
                r[k] = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            }
            rings[i] = r;
        }
        return rings;
    }

    private static Vector2[] MakeBow()
    {
        // The belly bulges toward +y, the string runs straight between the tips.
        var p = new Vector2[9];
        for (int i = 0; i < p.Length; i++)
        {
            float t = -1f + 2f * i / (p.Length - 1);
            p[i] = new Vector2(0.42f * t, 0.11f * (1f - t * t) - 0.02f);
        }
        return p;
    }

    private static Vector2[] MakeStar()
    {
        var p = new Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float r = k % 2 == 0 ? 0.17f : 0.075f;
            float ang = (90f + 36f * k) * (MathF.PI / 180f);
            p[k] = new Vector2(r * MathF.Cos(ang), r * MathF.Sin(ang));
        }
        return p;
    }
}
