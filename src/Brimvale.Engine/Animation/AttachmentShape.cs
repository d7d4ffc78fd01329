namespace Brimvale.Engine.Animation;

/// <summary>
/// The kinds of simple shape an attachment is drawn as. The figures carry no bitmaps: the desktop layer
/// draws each kind from lines, circles and triangles in the attachment's own frame (+x along the bone).
/// </summary>
public enum AttachmentShape
{
    /// <summary>A thick line from the bone's origin to its tip with round ends: an arm, a leg, the torso.</summary>
    Limb,
    /// <summary>A filled circle centred on the attachment's position.</summary>
    Head,
    Sword,
    Spear,
    Shield,
    Bow,
    Pickaxe,
    Helmet,
    Bag,
    GoldBag,
    Quiver,
    Arrow,
    Staff,
    Crown,
    Star,
    Club,
}
