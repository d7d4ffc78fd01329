using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The shown part of a filled image, in its unit box ((0, 0) bottom-left, (1, 1) top-right, y up). Pure
/// arithmetic, so the drawing's shape can be checked without a window.
/// </summary>
internal static class UiFillGeometry
{
    /// <summary>Most points <see cref="RadialFan"/> writes: the centre, two edge points and four corners.</summary>
    public const int MaxFanPoints = 7;

    /// <summary>The filled box of a horizontal or vertical fill.</summary>
    public static (float X0, float Y0, float X1, float Y1) LinearFill(FillMethod method, float amount, int origin)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        bool fromFar = (origin & 1) == 1;
        return method == FillMethod.Vertical
            ? fromFar ? (0f, 1f - amount, 1f, 1f) : (0f, 0f, 1f, amount)
            : fromFar ? (1f - amount, 0f, 1f, 1f) : (0f, 0f, amount, 1f);
    }

    /// <summary>
    /// Start angle (radians, counter-clockwise from +x, y up) and signed sweep of a radial fill: origin 0 is
    /// the bottom, 1 the right, 2 the top, 3 the left; clockwise as seen on screen.
    /// </summary>
    public static (float Start, float Sweep) RadialSweep(float amount, int origin, bool clockwise)
    {
        float start = (((origin % 4) + 4) % 4) switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI,
        };
        float sweep = Math.Clamp(amount, 0f, 1f) * MathF.Tau;
        return (start, clockwise ? -sweep : sweep);
    }

    /// <summary>
    /// The radial wedge of the whole box as a fan: the centre first, then the box's edge from the start angle
    /// round to the end, through every corner passed. Returns the number of points written to <paramref name="points"/>.
    /// </summary>
    public static int RadialFan(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxFanPoints) throw new ArgumentException($"A fan needs room for {MaxFanPoints} points", nameof(points));
        var (start, sweep) = RadialSweep(amount, origin, clockwise);
        float span = MathF.Abs(sweep), dir = MathF.Sign(sweep);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = Edge(start);
        if (span <= 0f) return n;

        // the corners passed, in the order the sweep meets them
        Span<float> along = stackalloc float[4];
        int found = 0;
        for (int k = 0; k < 4; k++)
        {
            float corner = MathF.PI / 4f + k * MathF.PI / 2f;
            float d = (dir * (corner - start)) % MathF.Tau;
            if (d < 0f) d += MathF.Tau;
            if (d > 1e-5f && d < span) along[found++] = d;
        }
        along[..found].Sort();
        for (int k = 0; k < found; k++) points[n++] = Edge(start + dir * along[k]);
        points[n++] = Edge(start + sweep);
        return n;
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> leaves the unit box.</summary>
    public static Vector2 Edge(float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        float reach = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(0.5f + c * reach, 0.5f + s * reach);
    }

    /// <summary>The part of a box of <paramref name="width"/> × <paramref name="height"/> that keeps the artwork's proportions, centred.</summary>
    public static (float X, float Y, float W, float H) FitAspect(float width, float height, float aspect)
    {
        if (width <= 0f || height <= 0f || aspect <= 0f) return (0f, 0f, width, height);
        if (width / height > aspect)
        {
            float w = height * aspect;
            return ((width - w) / 2f, 0f, w, height);
        }
        float h = width / aspect;
        return (0f, (height - h) / 2f, width, h);
    }
}
