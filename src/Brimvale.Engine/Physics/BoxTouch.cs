using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Pose = nkast.Aether.Physics2D.Common.Transform;

namespace Brimvale.Engine.Physics;

/// <summary>
/// A box-shaped polygon as the physics library holds it, copied out so the trigger sweep can test two boxes
/// without the library: the middle of its corners and the half edges from there (its corners, to the rounding of
/// their floats), the normals of its edges 1 and 2 (those of edges 3 and 0 are their opposites), the centroid the
/// library starts its search from, and its skin.
/// </summary>
internal struct BoxCorners
{
    public double Cx, Cy, Ux, Uy, Wx, Wy, Ax, Ay, Bx, By, Gx, Gy;
    public float Radius;
    // the largest size of a number in the shape (for the rounding the library's test can make)
    public double Size;
    public bool Held;

    /// <summary>
    /// Copies <paramref name="shape"/> when it has four corners whose opposite edges' normals are opposite (as
    /// the box collider writes them); otherwise holds nothing. For any four-cornered polygon, true with the box
    /// the library gives the shape in its body's space (its ComputeAABB at the unmoved pose, to the bit), read
    /// from the same corners.
    /// </summary>
    public bool Copy(Shape shape, out AABB box)
    {
        Held = false;
        box = default;
        if (shape is not PolygonShape p || p.Vertices.Count != 4 || p.Normals.Count != 4) return false;
        var v = p.Vertices;
        var n = p.Normals;
        var g = p.MassData.Centroid;
        Gx = g.X;
        Gy = g.Y;
        Radius = p.Radius;
        Lay(v[0], v[1], v[2], v[3], n[1], n[2], out box);
        if (n[3] != -n[1] || n[0] != -n[2]) Held = false;
        return true;
    }

    /// <summary>
    /// Takes the four corners <paramref name="v0"/> to <paramref name="v3"/> and the normals of edges 1 and 2 (the
    /// other two their opposites) with the centroid and skin held now, and gives the library's box of them in
    /// body space. True, the corners being held when they make a parallelogram to the test's needs.
    /// </summary>
    public bool Lay(AVector2 v0, AVector2 v1, AVector2 v2, AVector2 v3, AVector2 n1, AVector2 n2, out AABB box)
    {
        float r = Radius;
        // as the library: each corner through the unmoved pose (which turns a zero's sign at most), the first as
        // both bounds, each later one lowering the lower bound or else raising the upper, then the skin around
        var lo = new AVector2(v0.X * 1f - v0.Y * 0f + 0f, v0.Y * 1f + v0.X * 0f + 0f);
        var hi = lo;
        Widen(v1, ref lo, ref hi);
        Widen(v2, ref lo, ref hi);
        Widen(v3, ref lo, ref hi);
        box = new AABB(new AVector2(lo.X - r, lo.Y - r), new AVector2(hi.X + r, hi.Y + r));
        Cx = ((double)v0.X + v2.X) * 0.5;
        Cy = ((double)v0.Y + v2.Y) * 0.5;
        Ux = ((double)v1.X - v0.X) * 0.5;
        Uy = ((double)v1.Y - v0.Y) * 0.5;
        Wx = ((double)v3.X - v0.X) * 0.5;
        Wy = ((double)v3.Y - v0.Y) * 0.5;
        Ax = n1.X;
        Ay = n1.Y;
        Bx = n2.X;
        By = n2.Y;
        double size = Math.Abs(Gx) + Math.Abs(Gy);
        size += Math.Max(Math.Max(Math.Abs(v0.X), Math.Abs(v1.X)), Math.Max(Math.Abs(v2.X), Math.Abs(v3.X)));
        size += Math.Max(Math.Max(Math.Abs(v0.Y), Math.Abs(v1.Y)), Math.Max(Math.Abs(v2.Y), Math.Abs(v3.Y)));
        Size = size;
        // a corner set that is no parallelogram to far better than the test's slack is left to the library
        double defectX = (double)v0.X + v2.X - v1.X - v3.X, defectY = (double)v0.Y + v2.Y - v1.Y - v3.Y;
        Held = double.IsFinite(size) && Math.Abs(defectX) + Math.Abs(defectY) <= 1e-6 * (1.0 + size);
        return true;
    }

    private static void Widen(AVector2 v, ref AVector2 lo, ref AVector2 hi)
    {
        float x = v.X * 1f - v.Y * 0f + 0f, y = v.Y * 1f + v.X * 0f + 0f;
        if (x < lo.X) lo.X = x;
        else if (x > hi.X) hi.X = x;
        if (y < lo.Y) lo.Y = y;
        else if (y > hi.Y) hi.Y = y;
    }
}

/// <summary>
/// Whether the physics library's polygon test would find contact points between two four-cornered shapes,
/// answered without it. The library searches each shape's edges for the largest separation (from the edge facing
/// the other's centroid, climbing to a neighbour while that separates more), stops when either exceeds the two
/// skins, takes the edge of the shape that separates more (with its own slack for the other) as the reference,
/// clips the other's most facing edge to the reference edge's sides grown by the skins, and keeps the clipped
/// points within the skins of the reference edge. Here the same steps are taken in double precision on the same
/// numbers: each decision is taken only when its two sides are apart by far more than the library's float rounding
/// could move them, so the answer is the library's; when any decision is that close, the answer is left open and
/// the library is asked.
/// </summary>
internal static class BoxTouch
{
    public const int No = 0, Yes = 1, Open = -1;

    // per unit of the numbers' size: some sixty times the rounding of one float operation
    private const double Slack = 8e-6;

    // A box placed in the world. Corner i is C + su(i) U + sw(i) W, with su = (-1, 1, 1, -1), sw = (-1, -1, 1, 1);
    // edge i runs from corner i to the next, and its normal is -B, A, B, -A for i = 0 to 3.
    private struct Quad
    {
        public double Cx, Cy, Ux, Uy, Wx, Wy, Ax, Ay, Bx, By, Gx, Gy;
    }

    private static void Place(in BoxCorners b, in Pose pose, out Quad q)
    {
        double c = pose.q.R, s = pose.q.i;
        q.Cx = c * b.Cx - s * b.Cy + pose.p.X;
        q.Cy = s * b.Cx + c * b.Cy + pose.p.Y;
        q.Gx = c * b.Gx - s * b.Gy + pose.p.X;
        q.Gy = s * b.Gx + c * b.Gy + pose.p.Y;
        q.Ux = c * b.Ux - s * b.Uy;
        q.Uy = s * b.Ux + c * b.Uy;
        q.Wx = c * b.Wx - s * b.Wy;
        q.Wy = s * b.Wx + c * b.Wy;
        q.Ax = c * b.Ax - s * b.Ay;
        q.Ay = s * b.Ax + c * b.Ay;
        q.Bx = c * b.Bx - s * b.By;
        q.By = s * b.Bx + c * b.By;
    }

    private static double SignU(int i) => i is 1 or 2 ? 1.0 : -1.0;
    private static double SignW(int i) => i >= 2 ? 1.0 : -1.0;
    private static double NormalX(in Quad q, int i) => i switch { 0 => -q.Bx, 1 => q.Ax, 2 => q.Bx, _ => -q.Ax };
    private static double NormalY(in Quad q, int i) => i switch { 0 => -q.By, 1 => q.Ay, 2 => q.By, _ => -q.Ay };

    /// <summary>The library's answer for <paramref name="a"/> at <paramref name="xa"/> tested against <paramref name="b"/> at <paramref name="xb"/>, or <see cref="Open"/>.</summary>
    public static int Test(in BoxCorners a, in Pose xa, in BoxCorners b, in Pose xb)
    {
        double m = Slack * (1.0 + a.Size + b.Size + Math.Abs(xa.p.X) + Math.Abs(xa.p.Y) + Math.Abs(xb.p.X) + Math.Abs(xb.p.Y));
        // the inputs the library would work from must be numbers of a sensible size
        if (!(m < 4e-3)) return Open;
        Place(a, xa, out var qa);
        Place(b, xb, out var qb);
        double radius = (double)a.Radius + b.Radius;
        if (!MaxSeparation(qa, qb, m, out int edgeA, out double sepA)) return Open;
        if (sepA > radius + m) return No;
        if (!(sepA < radius - m)) return Open;
        if (!MaxSeparation(qb, qa, m, out int edgeB, out double sepB)) return Open;
        if (sepB > radius + m) return No;
        if (!(sepB < radius - m)) return Open;
        double flip = sepB - (0.98 * sepA + 0.001);
        if (flip > m) return Clip(qb, edgeB, qa, radius, m);
        if (flip < -m) return Clip(qa, edgeA, qb, radius, m);
        return Open;
    }

    // The library's search for p's most separating edge from q; false when one of its comparisons is too close.
    // An edge's separation is how far q's deepest corner lies out along its normal.
    private static bool MaxSeparation(in Quad p, in Quad q, double m, out int edge, out double separation)
    {
        edge = 0;
        separation = 0;
        double dx = q.Cx - p.Cx, dy = q.Cy - p.Cy;
        double dA = p.Ax * dx + p.Ay * dy, dB = p.Bx * dx + p.By * dy;
        double eA = p.Ax * p.Ux + p.Ay * p.Uy - (p.Ax * p.Wx + p.Ay * p.Wy);
        double eB = p.Bx * p.Ux + p.By * p.Uy + (p.Bx * p.Wx + p.By * p.Wy);
        double kA = Math.Abs(p.Ax * q.Ux + p.Ay * q.Uy) + Math.Abs(p.Ax * q.Wx + p.Ay * q.Wy);
        double kB = Math.Abs(p.Bx * q.Ux + p.By * q.Uy) + Math.Abs(p.Bx * q.Wx + p.By * q.Wy);
        Span<double> sep = stackalloc double[4];
        sep[0] = -dB - eB - kB;
        sep[1] = dA - eA - kA;
        sep[2] = dB - eB - kB;
        sep[3] = -dA - eA - kA;
        // the edge whose normal is most along the way to q's centroid (the first of equals)
        double gx = q.Gx - p.Gx, gy = q.Gy - p.Gy;
        double gA = p.Ax * gx + p.Ay * gy, gB = p.Bx * gx + p.By * gy;
        double best = -gB, second = double.NegativeInfinity;
        Better(gA, 1, ref best, ref second, ref edge);
        Better(gB, 2, ref best, ref second, ref edge);
        Better(-gA, 3, ref best, ref second, ref edge);
        if (!(best - second > m)) return false;
        double s = sep[edge];
        int prev = (edge + 3) & 3, next = (edge + 1) & 3;
        double sPrev = sep[prev], sNext = sep[next];
        int step;
        // as the library: back when the previous edge beats this one and the next, else on when the next beats this
        if (!Apart(sPrev, s, m, out bool prevBeats)) return false;
        bool back = false;
        if (prevBeats && !Apart(sPrev, sNext, m, out back)) return false;
        if (back)
        {
            step = 3;
            edge = prev;
            s = sPrev;
        }
        else
        {
            if (!Apart(sNext, s, m, out bool nextBeats)) return false;
            if (!nextBeats)
            {
                separation = s;
                return true;
            }
            step = 1;
            edge = next;
            s = sNext;
        }
        for (int k = 0; k < 4; k++)
        {
            int e = (edge + step) & 3;
            double se = sep[e];
            if (!Apart(se, s, m, out bool beats)) return false;
            if (!beats)
            {
                separation = s;
                return true;
            }
            edge = e;
            s = se;
        }
        return false;
    }

    private static void Better(double dot, int i, ref double best, ref double second, ref int edge)
    {
        if (dot > best)
        {
            second = best;
            best = dot;
            edge = i;
        }
        else second = Math.Max(second, dot);
    }

    // Whether a > b, when the two are far enough apart to be sure of it.
    private static bool Apart(double a, double b, double m, out bool greater)
    {
        greater = a > b;
        return Math.Abs(a - b) > m;
    }

    // Clips q's most facing edge to the sides of p's reference edge and keeps the points within the skins.
    private static int Clip(in Quad p, int edge, in Quad q, double radius, double m)
    {
        double rnx = NormalX(p, edge), rny = NormalY(p, edge);
        // q's edge whose normal is most against the reference normal (the first of equals): the most along its
        // opposite (edge i's normal is -B, A, B, -A)
        double qA = q.Ax * rnx + q.Ay * rny, qB = q.Bx * rnx + q.By * rny;
        int inc = 0;
        double most = qB, second = double.NegativeInfinity;
        Better(-qA, 1, ref most, ref second, ref inc);
        Better(-qB, 2, ref most, ref second, ref inc);
        Better(qA, 3, ref most, ref second, ref inc);
        if (!(most - second > m)) return Open;
        int e2 = (edge + 1) & 3, i2 = (inc + 1) & 3;
        double x11 = p.Cx + SignU(edge) * p.Ux + SignW(edge) * p.Wx, y11 = p.Cy + SignU(edge) * p.Uy + SignW(edge) * p.Wy;
        double x12 = p.Cx + SignU(e2) * p.Ux + SignW(e2) * p.Wx, y12 = p.Cy + SignU(e2) * p.Uy + SignW(e2) * p.Wy;
        double tx = x12 - x11, ty = y12 - y11, len = Math.Sqrt(tx * tx + ty * ty);
        if (!(len > m)) return Open;
        tx /= len;
        ty /= len;
        // the library's normal of the reference edge is the tangent turned a quarter clockwise
        double nx = ty, ny = -tx;
        double front = nx * x11 + ny * y11;
        double lowSide = tx * x11 + ty * y11 - radius, highSide = tx * x12 + ty * y12 + radius;
        double ax = q.Cx + SignU(inc) * q.Ux + SignW(inc) * q.Wx, ay = q.Cy + SignU(inc) * q.Uy + SignW(inc) * q.Wy;
        double bx = q.Cx + SignU(i2) * q.Ux + SignW(i2) * q.Wx, by = q.Cy + SignU(i2) * q.Uy + SignW(i2) * q.Wy;
        double ta = tx * ax + ty * ay, tb = tx * bx + ty * by;
        // both ends beyond one side: nothing is left of the edge
        if ((ta < lowSide - m && tb < lowSide - m) || (ta > highSide + m && tb > highSide + m)) return No;
        double sa = nx * ax + ny * ay - front, sb = nx * bx + ny * by - front;
        // an end well within both sides is kept as it is, and one within the skins is a contact point
        if (ta > lowSide + m && ta < highSide - m && sa < radius - m) return Yes;
        if (tb > lowSide + m && tb < highSide - m && sb < radius - m) return Yes;
        // an edge well across the sides keeps two points on it, which lie between its ends' separations
        if (Math.Min(ta, tb) < highSide - m && Math.Max(ta, tb) > lowSide + m)
        {
            if (Math.Max(sa, sb) < radius - m) return Yes;
            if (Math.Min(sa, sb) > radius + m) return No;
        }
        return Open;
    }
}
