using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The painters' own shaders, beside the drawing library's default one (which every textured call, text
/// included, goes on using):
/// <list type="bullet">
/// <item>the flat shader colours a fragment by its vertex colour alone, with no texture read: the plain filled
/// shapes of sprites and the interface, at little more than half the cost of the default shader on a
/// software renderer;</item>
/// <item>the stroke shader draws a figure's strokes, discs and triangles from their distance fields, one quad
/// each, with edges smoothed over a pixel, so figures are smooth without multisampling. The library's batch
/// carries a position, texture coordinates and a colour per vertex, so the vertex z (which a flat picture has
/// no use for) says what to draw: a stroke's kind plus its half length, or a triangle's third coordinate (see
/// <see cref="StrokeZ"/> and <see cref="TriangleInnerEdge"/>). A stroke's texture coordinates are the
/// pixel's place in its own frame (x along, y across, origin at its middle) in units of its half width; a
/// triangle's are the pixel's first two barycentric coordinates. Pixel sizes come from the coordinates'
/// screen derivatives.</item>
/// </list>
/// Switching shader flushes the drawing batch, so painters switch once per run of like things. Without
/// shader support <see cref="Ready"/> stays false: the flat calls change nothing and figures fall back to
/// plain geometry.
/// </summary>
public static class ShapeShader
{
    /// <summary>Square at both ends.</summary>
    public const float Bar = 1000f;
    /// <summary>Round at both ends (a disc when the half length is 0).</summary>
    public const float Capsule = 2000f;
    /// <summary>Square at its start (negative x), round at its end.</summary>
    public const float HalfCapsule = 3000f;

    /// <summary>Longest half length a stroke can give, in half widths.</summary>
    public const float MaxHalfLength = 999f;

    /// <summary>The barycentric coordinate given for a triangle edge that is not to be smoothed (it lies inside a larger shape).</summary>
    public const float TriangleInnerEdge = 400f;

    /// <summary>The vertex z of a stroke of <paramref name="kind"/> whose half length is <paramref name="halfLength"/> half widths.</summary>
    public static float StrokeZ(float kind, float halfLength) => kind + Math.Clamp(halfLength, 0f, MaxHalfLength);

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

    private const string StrokeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexPosition.z;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // Every distance is worked out and one chosen: a software renderer pays for both sides of a branch anyway,
    // and derivatives need every pixel of a block to take them.
    private const string StrokeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragShape;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float z = fragShape;
            vec2 p = fragTexCoord;
            // triangle: distance in pixels to each edge from the barycentric coordinates and their gradients
            vec3 b = vec3(p, z);
            vec3 gx = dFdx(b), gy = dFdy(b);
            vec3 edges = b / max(sqrt(gx * gx + gy * gy), vec3(1e-6));
            float tri = -min(min(edges.x, edges.y), edges.z);
            // stroke: distance in half widths, then in pixels
            float kind = floor(z / 1000.0);
            float h = z - kind * 1000.0;
            vec2 q = abs(p) - vec2(h, 1.0);
            float box = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
            float cap = length(vec2(max(abs(p.x) - h, 0.0), p.y)) - 1.0;
            float rounded = kind < 1.5 ? 0.0 : (kind < 2.5 ? 1.0 : step(0.0, p.x));
            // the screen derivatives of p.x are the triangle's first ones; taking them again costs as much again
            float unit = length(vec2(gx.x, gy.x));
            float stroke = mix(box, cap, rounded) / max(unit, 1e-6);
            float d = z < 500.0 ? tri : stroke;
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0)) * colDiffuse;
        }
        """;

    private static Shader _flat, _stroke;
    private static bool _tried;

    /// <summary>True once both shaders are loaded and working.</summary>
    public static bool Ready { get; private set; }

    /// <summary>Makes the flat shader current for the plain shapes that follow (nothing without shader support).</summary>
    public static void UseFlat()
    {
        if (!_tried) Load();
        // PERF: the library flushes its batch only when the shader really changes
        if (Ready) Raylib.BeginShaderMode(_flat);
    }

    /// <summary>Makes the stroke shader current; false without shader support (draw plain geometry then).</summary>
    public static bool UseStrokes()
    {
        if (!_tried) Load();
        if (!Ready) return false;
        Raylib.BeginShaderMode(_stroke);
        return true;
    }

    /// <summary>Back to the drawing library's default shader, for textured drawing.</summary>
    public static void UseDefault()
    {
        if (Ready) Raylib.EndShaderMode();
    }

    private static void Load()
    {
        // shaders need the window's graphics context; try again once there is one
        if (!Raylib.IsWindowReady()) return;
        _tried = true;
        var flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
        var stroke = Raylib.LoadShaderFromMemory(StrokeVertex, StrokeFragment);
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
