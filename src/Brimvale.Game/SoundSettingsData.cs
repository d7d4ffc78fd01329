using Brimvale.Engine;
using Brimvale.Engine.Storage;

namespace Brimvale;

/// <summary>The player's music and sound-effect switches, stored as "isMusicEnabled" and "isEffectsEnabled" (1 on, 0 off).</summary>
public static class SoundSettingsData
{
    private static bool _isMusicEnabled = true;
    private static bool _isEffectsEnabled = true;
    private static bool _isLoaded;

    public static bool IsMusicEnabled
    {
        get { Load(); return _isMusicEnabled; }
    }

    public static bool IsSoundEnabled
    {
        get { Load(); return _isEffectsEnabled; }
    }

    /// <summary>Reads both switches once per run; absent keys mean on.</summary>
    public static void Load()
    {
        if (_isLoaded) return;
        _isMusicEnabled = Prefs.GetInt("isMusicEnabled", 1) == 1;
        _isEffectsEnabled = Prefs.GetInt("isEffectsEnabled", 1) == 1;
        _isLoaded = true;
    }

    /// <summary>Stores both switches and flushes the store.</summary>
    public static void Save()
    {
        Prefs.SetInt("isEffectsEnabled", _isEffectsEnabled ? 1 : 0);
        Prefs.SetInt("isMusicEnabled", _isMusicEnabled ? 1 : 0);
        Prefs.Flush();
    }

    public static void SetMusicEnabled(bool value)
    {
        Load();
        _isMusicEnabled = value;
        Save();
    }

    public static void SetEffectsEnabled(bool value)
    {
        Load();
        _isEffectsEnabled = value;
        Save();
    }

    /// <summary>The mixer snapshot that matches the two switches (logged).</summary>
    public static string GetAudioMixerSnapshotName()
    {
        Load();
        var name = (_isMusicEnabled, _isEffectsEnabled) switch
        {
            (true, true) => "MusicWithEffects",
            (true, false) => "MusicWithNoEffects",
            (false, true) => "EffectsWithNoMusic",
            _ => "NoMusicNoEffects",
        };
        Log.Info(name);
        return name;
    }
}
