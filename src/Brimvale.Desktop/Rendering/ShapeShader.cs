using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The painters' own shaders, beside the drawing library's default one (which every textured call, text
/// included, goes on using):
/// <list type="bullet">
/// <item>the flat shader colours a fragment by its vertex colour alone, with no texture read: the plain filled
/// shapes of sprites and the interface, at little more than half the cost of the default shader on a
/// software renderer;</item>
/// <item>the stroke shader draws a figure's strokes (bent ones too), discs and triangles from their distance fields, one
/// triangle each from <see cref="StrokeBatch"/>'s own vertex buffer (<see cref="StrokeVertex"/>), with edges
/// smoothed over a pixel, so figures are smooth without multisampling. Every vertex carries the shape's
/// kind, size and colour, the same at all three corners (so the renderer sets up nothing to interpolate for
/// them), and the pixel's place in the shape, which varies linearly
/// across it: for a stroke its coordinates in pixels in the stroke's own frame (x along, y across, origin
/// at its middle), for a triangle its distances in pixels to the three edges. So a pixel's distance to the
/// shape's edge takes a few operations and one square root at most, with no screen derivatives. A glow is
/// one quad of it too (<see cref="Glow"/>), its alpha worked out for each pixel.</item>
/// </list>
/// Switching shader flushes the drawing batch, so painters switch once per run of like things; the switches
/// also draw the figures queued in <see cref="StrokeBatch"/> first. Without shader support
/// <see cref="Ready"/> stays false: the flat calls change nothing and figures fall back to plain geometry.
/// </summary>
public static class ShapeShader
{
    /// <summary>Shape kind of a triangle.</summary>
    public const float Triangle = 0f;
    /// <summary>Shape kind of a stroke square at both ends.</summary>
    public const float Bar = 1f;
    /// <summary>Shape kind of a stroke round at both ends (a disc when its half length is 0).</summary>
    public const float Capsule = 2f;
    /// <summary>Shape kind of a stroke square at its start (negative x), round at its end.</summary>
    public const float HalfCapsule = 3f;
    /// <summary>
    /// Shape kind of a soft disc: the colour's alpha falling from the middle to nothing at the rim, the pixel's
    /// place given in the disc's own coordinates (x and y, the rim at distance 1; z unused).
    /// </summary>
    public const float Glow = 4f;

    /// <summary>
    /// Kinds from this one up are bent strokes: a stroke round at its end (at its start too when
    /// <see cref="BentRoundStart"/> is added) that goes on from there as a second round stroke, whose half width
    /// is added to this kind (below <see cref="BentRoundStart"/>); see <see cref="BentKind"/>.
    /// </summary>
    public const float Bent = 8f;
    /// <summary>Added to a bent stroke's kind when its start is round.</summary>
    public const float BentRoundStart = 1024f;
    /// <summary>The widest second leg a bent stroke can have, in pixels of half width.</summary>
    public const float BentMaxHalfWidth = 1000f;

    /// <summary>The kind of a bent stroke whose second leg is <paramref name="halfWidth"/> pixels in half width (at most <see cref="BentMaxHalfWidth"/>).</summary>
    public static float BentKind(bool roundStart, float halfWidth) => Bent + (roundStart ? BentRoundStart : 0f) + halfWidth;

    /// <summary>The distance given for a triangle edge that is not to be smoothed (it lies inside a larger shape).</summary>
    public const float TriangleInnerEdge = 1e4f;

    private const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    private const string StrokeVertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec3 vertexShape;
        in vec4 vertexKind;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragShape;
        flat out vec4 fragKind;
        flat out vec4 fragColor;
        void main()
        {
            fragShape = vertexShape;
            fragKind = vertexKind;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    // Both distances are worked out and one chosen: a software renderer pays for both sides of a branch anyway.
    private const string StrokeFragmentShader = """
        #version 330
        in vec3 fragShape;
        flat in vec4 fragKind;
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            vec3 s = fragShape;
            // a bent stroke: a round stroke, or one round at its end only, and the half width of its second leg
            float code = fragKind.x;
            bool bent = code > 7.5;
            float legCode = code - 8.0;
            float roundStart = step(1023.5, legCode);
            float kind = bent ? 3.0 - roundStart : code;
            float spine = bent ? 0.0 : s.z;
            // stroke of half length h and half width r: square ends by the larger overshoot, round ends by the distance to
            // the spine; a spine z wide (a box whose corners are rounded by r, z 0 for a plain stroke) by the distance to it
            float ax = abs(s.x) - fragKind.y;
            float ay = abs(s.y) - spine;
            float square = max(ax, abs(s.y) - fragKind.z);
            float round = length(max(vec2(ax, ay), 0.0)) + min(max(ax, ay), 0.0) - fragKind.z;
            float rounded = kind > 2.5 ? step(0.0, s.x) : kind - 1.0;
            float stroke = mix(square, round, rounded);
            // a bent stroke's second leg, round, from its end (h, 0) to (w, z)
            vec2 pa = vec2(s.x - fragKind.y, s.y);
            vec2 ba = vec2(fragKind.w - fragKind.y, s.z);
            float along = clamp(dot(pa, ba) / max(dot(ba, ba), 1e-6), 0.0, 1.0);
            float leg = length(pa - ba * along) - (legCode - 1024.0 * roundStart);
            stroke = bent ? min(stroke, leg) : stroke;
            // triangle: outside by the most negative distance to an edge
            float tri = -min(min(s.x, s.y), s.z);
            float d = kind < 0.5 ? tri : stroke;
            // soft disc: (1 - r)^2.5, within a hundredth of the ten rings a glow is otherwise drawn in
            float t = max(1.0 - length(s.xy), 0.0);
            float cover = kind > 3.5 ? t * t * sqrt(t) : clamp(0.5 - d, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * cover);
        }
        """;

    private static Shader _flat, _stroke;
    private static bool _tried;

    /// <summary>True once both shaders are loaded and working.</summary>
    public static bool Ready { get; private set; }

    /// <summary>Makes the flat shader current for the plain shapes that follow (nothing without shader support).</summary>
    public static void UseFlat()
    {
        StrokeBatch.Flush();
        if (!_tried) Load();
        // PERF: the library flushes its batch only when the shader really changes
        if (Ready) Raylib.BeginShaderMode(_flat);
    }

    /// <summary>Whether figures can be drawn with the stroke shader (<see cref="StrokeBatch"/>); false without shader support (draw plain geometry then).</summary>
    public static bool CanStroke()
    {
        if (!_tried) Load();
        return Ready;
    }

    /// <summary>The stroke shader, for <see cref="StrokeBatch"/>; valid while <see cref="Ready"/>.</summary>
    internal static Shader StrokeShader => _stroke;


    /// <summary>Back to the drawing library's default shader, for textured drawing.</summary>
    public static void UseDefault()
    {
        StrokeBatch.Flush();
        if (Ready) Raylib.EndShaderMode();
    }

    private static void Load()
    {
        // shaders need the window's graphics context; try again once there is one
        if (!Raylib.IsWindowReady()) return;
        _tried = true;
        var flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
        var stroke = Raylib.LoadShaderFromMemory(StrokeVertexShader, StrokeFragmentShader);
        uint fallback = Rlgl.GetShaderIdDefault();
        bool flatOk = Raylib.IsShaderValid(flat) && flat.Id != fallback;
        bool strokeOk = Raylib.IsShaderValid(stroke) && stroke.Id != fallback;
        if (!flatOk || !strokeOk)
        {
            if (flatOk) Raylib.UnloadShader(flat);
            if (strokeOk) Raylib.UnloadShader(stroke);
            Console.Error.WriteLine("Shape shaders unavailable; drawing plain geometry");
            return;
        }
        _flat = flat;
        _stroke = stroke;
        Ready = true;
    }

    /// <summary>Frees the shaders; call before the window closes. A later use loads them again.</summary>
    public static void Unload()
    {
        StrokeBatch.Unload();
        if (Ready)
        {
            Raylib.EndShaderMode();
            Raylib.UnloadShader(_flat);
            Raylib.UnloadShader(_stroke);
        }
        Ready = false;
        _tried = false;
    }
}
