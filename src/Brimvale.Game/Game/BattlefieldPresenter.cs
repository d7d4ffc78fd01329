using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game;

/// <summary>
/// The pseudo-depth of the battle strip: the y band in which units stand and the scale a unit gets by
/// its y. y decreases towards the viewer.
/// </summary>
public static class BattlefieldPresenter
{
    /// <summary>y of the far edge of the band.</summary>
    public const float BattlefieldTop = -2.2807f;

    /// <summary>y of the near edge of the band.</summary>
    public const float BattlefieldBottom = -4.773f;

    /// <summary>Unit scale at <see cref="BattlefieldTop"/>.</summary>
    public const float TopScale = 0.76f;

    /// <summary>Unit scale at <see cref="BattlefieldBottom"/>.</summary>
    public const float BottomScale = 1.14f;

    /// <summary>Scale of a unit standing at <paramref name="y"/>; linear and not clamped.</summary>
    public static float BattlefieldScale(float y) =>
        TopScale + (BottomScale - TopScale) * (BattlefieldTop - y) / (BattlefieldTop - BattlefieldBottom);

    /// <summary>y at depth fraction <paramref name="r"/> (0 far edge, 1 near edge; not clamped).</summary>
    public static float PercentDownBattleField(float r) => BattlefieldTop + (BattlefieldBottom - BattlefieldTop) * r;

    /// <summary>Width of the camera's view in world units: 2 x orthographic size x screen width / height.</summary>
    public static float GetWidthOfGameScreenInGameUnits(Camera camera) =>
        2f * camera.OrthographicSize * Screen.Width / Math.Max(1, Screen.Height);
}
