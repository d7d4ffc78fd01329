using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Engine.UI;
using Brimvale.Game;

namespace Brimvale.UserInterface;

/// <summary>
/// The pause menu: time stands still while it is open; closing it gives back the time scale that was in
/// force when it opened (so a pause over the start scroll leaves the battle waiting for the scroll). It
/// shows the button group of the battle's mode and the music and sound switches as stored.
/// </summary>
public class PauseMenu : Component
{
    /// <summary>Seconds the mixer takes to blend to the new music and sound levels.</summary>
    public const float MixerBlendSeconds = 0.5f;

    public Toggle? toggleMusic;
    public Toggle? toggleSound;

    /// <summary>Button groups per mode: campaign and missions, tournament, endless nights.</summary>
    public GameObject? campaignMenu;
    public GameObject? tournamentMenu;
    public GameObject? moorwakeMenu;

    /// <summary>Confirmation panel; hidden whenever the menu opens.</summary>
    public GameObject? areyouSure;

    [NonSerialized] private bool _isHoldingTime;
    [NonSerialized] private float _timeScaleBeforeOpening = 1f;

    protected override void OnSwitchedOn()
    {
        _timeScaleBeforeOpening = Time.TimeScale;
        _isHoldingTime = true;
        Time.TimeScale = 0f;
        toggleMusic?.SetIsOnWithoutNotify(SoundSettingsData.IsMusicEnabled);
        toggleSound?.SetIsOnWithoutNotify(SoundSettingsData.IsSoundEnabled);

        var level = Level.Instance;
        if (Exists.Alive(level))
        {
            var type = level!.GetGameType();
            SetShown(campaignMenu, type is Level.GAME_TYPE.CAMPAIGN or Level.GAME_TYPE.SAGA);
            SetShown(tournamentMenu, type == Level.GAME_TYPE.TOURNAMENT);
            SetShown(moorwakeMenu, type == Level.GAME_TYPE.MOORWAKE);
        }
        SetShown(areyouSure, false);
    }

    /// <summary>Nothing can restart time while the menu is open.</summary>
    protected override void StepFrame() => Time.TimeScale = 0f;

    protected override void OnSwitchedOff()
    {
        if (!_isHoldingTime || Runtime.Current == null) return;
        _isHoldingTime = false;
        // A scale set by someone else while the menu closed (a scene change runs time again) stands.
        if (Time.TimeScale == 0f) Time.TimeScale = _timeScaleBeforeOpening;
    }

    /// <summary>The resume button: closes the menu.</summary>
    public void Resume() => gameObject.SetActive(false);

    /// <summary>The restart button: the menu closes, then the battle controller restarts the battle its level's way.</summary>
    public void Restart()
    {
        var gc = GameController.Instance;
        Resume();
        if (Exists.Alive(gc)) gc!.Restart();
    }

    /// <summary>The quit button: the menu closes, then the battle controller leaves for the mode's next screen.</summary>
    public void Quit()
    {
        var gc = GameController.Instance;
        Resume();
        if (Exists.Alive(gc)) gc!.Quit();
    }

    /// <summary>The endless night's save-and-quit button.</summary>
    public void SaveAndQuit()
    {
        var gc = GameController.Instance;
        Resume();
        if (Exists.Alive(gc)) gc!.SaveAndQuitForMoorwake();
    }

    /// <summary>The music switch: stored at once, then the mixer blends to the matching levels.</summary>
    public void MusicToggle()
    {
        if (toggleMusic == null) return;
        SoundSettingsData.SetMusicEnabled(toggleMusic.IsOn);
        BlendMixer();
    }

    /// <summary>The sound-effects switch: stored at once, then the mixer blends to the matching levels.</summary>
    public void SoundToggle()
    {
        if (toggleSound == null) return;
        SoundSettingsData.SetEffectsEnabled(toggleSound.IsOn);
        BlendMixer();
    }

    private static void BlendMixer()
    {
        var snapshot = AudioSystem.Current.Mixer.FindSnapshot(SoundSettingsData.GetAudioMixerSnapshotName());
        snapshot?.TransitionTo(MixerBlendSeconds);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(shown);
    }
}
