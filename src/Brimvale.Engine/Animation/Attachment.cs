namespace Brimvale.Engine.Animation;

/// <summary>
/// Something a slot can show: a shape placed in its bone's frame. Immutable once loaded and shared by
/// every skeleton made from the rig.
/// </summary>
public sealed class Attachment
{
    internal Attachment(string name, AttachmentShape shape, float x, float y, float rotation, float scaleX,
        float scaleY, float width, Color? colour, bool far, Color? accent = null)
    {
        Name = name;
        Shape = shape;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Width = width;
        Colour = colour;
        Far = far;
        Accent = accent;
    }

    public string Name { get; }
    public AttachmentShape Shape { get; }
    /// <summary>Offset from the bone's origin, in the bone's frame.</summary>
    public float X { get; }
    public float Y { get; }
    /// <summary>Degrees, counter-clockwise, relative to the bone.</summary>
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    /// <summary>Stroke width in skeleton units, for shapes drawn as lines (limbs, shafts, handles).</summary>
    public float Width { get; }
    /// <summary>Main colour; none means the shape's usual colour (body parts take the army colour).</summary>
    public Color? Colour { get; }
    /// <summary>On the far side of the body: drawn a shade darker so the near limbs read in front.</summary>
    public bool Far { get; }
    /// <summary>
    /// Second colour for the details of a gear shape (a blade's edge, a helmet's crest, a staff's ring),
    /// none for the shape's plain details.
    /// </summary>
    public Color? Accent { get; }

    public override string ToString() => $"{Name} ({Shape})";
}
