namespace Brimvale.Desktop.Scenes;

/// <summary>
/// One step of a showcase act: <see cref="Clip"/> on the figure's main track for <see cref="Seconds"/>
/// (0: for as long as the act lasts), faded in over <see cref="Mix"/> seconds (negative: the rig's mix),
/// with <see cref="ArmsClip"/> looping over it on the arms track when given.
/// </summary>
public readonly record struct ShowcaseStep(string Clip, bool Loop = true, float Seconds = 0f, float Mix = -1f, string? ArmsClip = null);
