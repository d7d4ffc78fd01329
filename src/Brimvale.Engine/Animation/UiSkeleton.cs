namespace Brimvale.Engine.Animation;

/// <summary>
/// A figure shown inside the user interface (skin previews, the armory), advanced by real time so it
/// keeps moving while the game is paused. The interface renderer draws it at its object's place,
/// <see cref="PixelsPerUnit"/> canvas pixels to a skeleton unit.
/// </summary>
public sealed class UiSkeleton : SkeletonComponent
{
    [SerializeField] private float pixelsPerUnit = 100f;

    /// <summary>Canvas pixels per skeleton unit when drawn.</summary>
    public float PixelsPerUnit { get => pixelsPerUnit; set => pixelsPerUnit = value; }

    protected override float FrameDelta => Time.UnscaledDeltaTime;
}
