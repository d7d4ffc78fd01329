namespace Brimvale.Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle's screen bounds, for drawing and for the pointer:
/// a part of a child outside the mask is neither drawn nor hit. Used on scroll view viewports.
/// </summary>
public sealed class RectMask2D : Component;
