namespace Brimvale.Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera; positional sources fade and pan relative to it.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnSwitchedOn() => AudioSystem.Current.AddListener(this);

    protected internal override void OnSwitchedOff() => Owner?.FindService<AudioSystem>()?.RemoveListener(this);
}
