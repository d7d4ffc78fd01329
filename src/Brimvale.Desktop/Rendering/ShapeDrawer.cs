using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>Draws one named shape into its box; <paramref name="secondary"/> is fully clear when the sprite gives none.</summary>
public delegate void ShapeDrawer(in ShapeCanvas canvas, RColor main, RColor secondary);
