using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Entities;

/// <summary>
/// One picture that a component swaps onto a sprite renderer (a bar's image, a status icon): a procedural
/// shape and its colour. Our art is drawn from shapes, so a picture is no more than that.
/// </summary>
[Serializable]
public class SpriteLook
{
    /// <summary>Shape name (see <see cref="SpriteShapes"/>).</summary>
    public string shape = SpriteShapes.Rect;

    public Color color = Color.White;
}
