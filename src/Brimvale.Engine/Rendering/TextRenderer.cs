using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Text placed in the world: the object's position is the anchor, the block of lines is centred on it
/// vertically and aligned to it horizontally by <see cref="Alignment"/>. Letters follow the object's
/// rotation and the size of its scale but are never mirrored.
/// </summary>
public sealed class TextRenderer : Renderer
{
    // A generous average advance of a letter relative to the font size: bounds only decide what is off
    // screen, so erring wide costs nothing while erring narrow would clip text at the screen's edge.
    private const float ApproxAdvance = 0.7f;

    /// <summary>The text; "\n" starts a new line. None or empty draws nothing.</summary>
    public string Text = "";

    /// <summary>Font size (height of a line) in world units.</summary>
    public float Size = 0.5f;

    public Color Color = Color.White;

    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Draw with the bold face.</summary>
    public bool Bold;

    /// <summary>A generous estimate from the letter count; the host's font decides the exact extent.</summary>
    public override Bounds Bounds
    {
        get
        {
            var p = transform.Position;
            if (string.IsNullOrEmpty(Text)) return new Bounds(p, default);
            int lines = 1, longest = 0, run = 0;
            foreach (char ch in Text)
            {
                if (ch == '\n') { lines++; run = 0; continue; }
                if (++run > longest) longest = run;
            }
            var s = transform.LossyScale;
            float size = Size * MathF.Abs(s.Y);
            float w = longest * size * ApproxAdvance * MathF.Abs(s.X / (s.Y == 0 ? 1f : s.Y));
            float h = lines * size;
            float cx = Alignment switch { TextAlignment.Left => p.X + w / 2f, TextAlignment.Right => p.X - w / 2f, _ => p.X };
            return new Bounds(new Vector3(cx, p.Y, p.Z), new Vector3(w / 2f, h / 2f, 0f));
        }
    }
}
