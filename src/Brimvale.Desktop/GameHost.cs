using Brimvale.Desktop.Audio;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop;

/// <summary>
/// The window and its loop (<see cref="FrameLoop"/>). Each frame: window size and input into the runtime, one
/// engine tick, and the drawing — cleared with the main camera's background, the world in draw order (blurred
/// when the camera asks), then the interface on top; the next frame's tick is made while the renderer
/// finishes this one.
/// </summary>
public sealed class GameHost : IDisposable, IFrameHost
{
    /// <summary>
    /// The game's runtime: shown, since the window draws it (a runtime no window shows leaves alone what only a
    /// window shows, such as the units' health bars). A seed of none takes one from the clock.
    /// </summary>
    internal static Runtime NewRuntime(int? seed) => new(seed ?? Environment.TickCount) { IsShown = true };

    private const int TargetFps = 60;
    private const int MinWidth = 640, MinHeight = 360;
    // A screenshot run advances by whole sixtieths whatever the machine's speed, so its picture is repeatable.
    private const float ScreenshotFrameTime = 1f / TargetFps;
    private static readonly RColor NoCameraBackground = new(16, 18, 24, 255);

    private readonly HostOptions _options;
    private Runtime? _runtime;
    private FontLibrary? _fonts;
    private WorldPainter? _world;
    private UiPainter? _ui;
    private BlurEffect? _blur;
    private StorageBanner? _storageBanner;
    private readonly RaylibAudioBackend _audio = new();
    private bool _windowOpen;

    private readonly Func<KeyCode, bool> _scriptedKey;

    public GameHost(HostOptions options)
    {
        _options = options;
        _scriptedKey = IsScriptedKey;
    }

    /// <summary>Opens the window and runs until it is closed or the asked-for frames are done; returns the exit code.</summary>
    public int Run()
    {
        if (CheckChoices(_options) is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return 2;
        }
        if (!HasDisplay())
        {
            Console.Error.WriteLine("No display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set)");
            return 1;
        }
        // The drawing library tells of every texture and shader it makes; a player's console shows its
        // warnings and errors only, developer mode everything.
        Raylib.SetTraceLogLevel(Brimvale.UserInterface.DevModeAccessMenu.IsInDevMode ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (!GameWindow.Open(_options.Width, _options.Height, "Brimvale", ConfigFlags.ResizableWindow))
        {
            Console.Error.WriteLine("Could not open a window (is a display available?)");
            return 1;
        }
        _windowOpen = true;
        Console.WriteLine($"Window {(Raylib.IsWindowHidden() ? "hidden" : "shown")}, renderer \"{GameWindow.Renderer}\", " +
                          $"multisampling {(GameWindow.Multisampled ? "on" : "off")}, GL driver thread {(GameWindow.DriverThread ? "on" : "off")}");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(TargetFps);
        // Without sound hardware raylib warns and the device stays closed; the game then plays silently.
        if (!_audio.Init()) Console.Error.WriteLine("No audio device; sound is off");

        _fonts = FontLibrary.Load(ContentPaths.Root);
        var shapes = new ShapeLibrary();
        _world = new WorldPainter(shapes, _fonts);
        _ui = new UiPainter(_fonts, shapes);
        _blur = new BlurEffect();
        _storageBanner = new StorageBanner(_fonts);

        _runtime = NewRuntime(_options.Seed);
        AudioSystem.Current.Backend = _audio;
        DesktopScenes.RegisterAll(_runtime.SceneManager);
        UpdateScreenSize();
        // The catalogues are checked before play, so a damaged one ends the game at once with its fault named.
        Brimvale.Store.ShopData.Load();
        _ = Brimvale.Store.SkinShopController.Instance;
        if (_options.Gifts.Count > 0 && !Brimvale.UserInterface.DeveloperGifts.Give(_options.Gifts))
            Console.Error.WriteLine("--give works only in developer mode; nothing was given");
        if (_options.SkinSet != null && !Brimvale.UserInterface.DeveloperSkins.Equip(_options.SkinSet, out var skinError))
            Console.Error.WriteLine("--skins: " + skinError);
        // No menu chooses a level yet: a game opened on the battle scene plays the campaign's first level.
        if (_options.Level != null) Brimvale.Game.LevelLoader.SetLevelToLoad(_options.Level, null);
        if (_options.Scene == Brimvale.Game.GameScene.Name) Brimvale.Game.LevelLoader.ChooseStartingLevelIfNone();
        _runtime.SceneManager.LoadScene(_options.Scene);
        // builds the scene before the first frame is drawn
        _runtime.Tick(0f);

        _exit = 0;
        FrameLoop.Run(this, _options.Frames);
        return _exit;
    }

    private int _exit;

    bool IFrameHost.Stopping => Raylib.WindowShouldClose() || _runtime!.QuitRequested;

    void IFrameHost.FeedWindow(int tick)
    {
        UpdateScreenSize();
        // the window's own (idle) mouse would release a scripted drag's button every frame
        if (!IsScriptedDragFrame(tick)) RaylibInput.Feed(_runtime!.Input, _scriptedKey);
    }

    void IFrameHost.Tick(int tick)
    {
        FeedScriptedTaps(tick);
        _runtime!.Tick(_options.Frames.HasValue ? ScreenshotFrameTime : Raylib.GetFrameTime());
    }

    void IFrameHost.Draw(bool last)
    {
        Raylib.BeginDrawing();
        DrawFrame();
        if (!last || _options.ScreenshotPath is not { } path) return;
        if (ScreenCapture.Save(path)) Console.WriteLine($"Saved screenshot {Path.GetFullPath(path)} ({Screen.Width}x{Screen.Height})");
        else { Console.Error.WriteLine($"Could not write screenshot \"{path}\""); _exit = 1; }
    }

    void IFrameHost.HandOver()
    {
        GlFrame.Flush();
        Raylib.PollInputEvents();
    }

    void IFrameHost.Present() => Raylib.EndDrawing();

    // The window's own keyboard would release a scripted key every frame.
    private bool IsScriptedKey(KeyCode code)
    {
        foreach (var (key, _, _) in _options.Keys)
            if (key == code) return true;
        return false;
    }

    /// <summary>
    /// Why the scene or level asked for cannot be played, naming the ones there are; none when both can.
    /// Checked before a window opens, so a mistyped name costs nothing.
    /// </summary>
    internal static string? CheckChoices(HostOptions options)
    {
        if (!DesktopScenes.Names.Contains(options.Scene))
            return $"No scene named \"{options.Scene}\"; the scenes are: {string.Join(", ", DesktopScenes.Names)}";
        if (options.Level is not { } level) return null;
        string? fault = null;
        try
        {
            if (Brimvale.Game.LevelLoader.LoadLevelTemplate(level) != null) return null;
        }
        catch (ContentException e)
        {
            // a file in the levels' folder that is no level, or a damaged one
            fault = $" ({e.Message})";
        }
        return $"No level named \"{level}\"{fault}; the levels are: {string.Join(", ", Brimvale.Game.LevelLoader.LevelNames())}";
    }

    private bool IsScriptedDragFrame(int frame)
    {
        foreach (var (_, _, at) in _options.Drags)
            if (frame >= at && frame <= at + HostOptions.DragFrames + 1) return true;
        return false;
    }

    private void FeedScriptedTaps(int frame)
    {
        foreach (var (pos, at) in _options.Taps)
        {
            if (frame == at) _runtime!.Input.SetMouse(pos, 0, held: true);
            else if (frame == at + 1) _runtime!.Input.SetMouse(pos, 0, held: false);
        }
        foreach (var (from, to, at) in _options.Drags)
        {
            int step = frame - at;
            if (step < 0 || step > HostOptions.DragFrames + 1) continue;
            if (step <= HostOptions.DragFrames)
                _runtime!.Input.SetMouse(System.Numerics.Vector2.Lerp(from, to, step / (float)HostOptions.DragFrames), 0, held: true);
            else _runtime!.Input.SetMouse(to, 0, held: false);
        }
        foreach (var (key, first, last) in _options.Keys)
        {
            if (frame >= first && frame <= last) _runtime!.Input.SetKey(key, true);
            else if (frame == last + 1) _runtime!.Input.SetKey(key, false);
        }
    }

    // HACK: raylib 5.5 crashes inside InitWindow when its windowing layer cannot start, instead of
    // reporting it; on Linux that is a missing display, so look first. Can go once raylib reports the failure.
    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static void UpdateScreenSize()
    {
        Screen.Width = Math.Max(Raylib.GetScreenWidth(), 1);
        Screen.Height = Math.Max(Raylib.GetScreenHeight(), 1);
    }

    private void DrawFrame()
    {
        var camera = Camera.Main;
        var background = camera?.BackgroundColor.ToRaylib() ?? NoCameraBackground;
        var view = WorldView.Of(camera);
        var registry = RenderRegistry.Current;
        int blur = camera?.BlurPasses ?? 0;

        Draw2D.BeginFrame();
        if (blur > 0)
        {
            _blur!.BeginWorld(Screen.Width, Screen.Height, background);
            // the backdrop's picture is drawn on the window; inside the blur's target every sprite is drawn
            _world!.BackdropClear = null;
            _world.Paint(registry, view);
            _blur.EndWorldAndDraw(blur);
        }
        else
        {
            // the painter clears the window, or covers it with the backdrop's picture
            _world!.BackdropClear = background;
            _world.Paint(registry, view);
        }
        // the interface is never blurred: it is what the blur sits behind
        _ui!.Draw(_runtime!);
        _storageBanner!.Draw(Screen.Width);
    }

    public void Dispose()
    {
        _runtime?.Dispose();
        _runtime = null;
        if (!_windowOpen) return;
        _blur?.Dispose();
        _world?.Dispose();
        _ui?.Dispose();
        ShapeShader.Unload();
        _fonts?.Dispose();
        _audio.Shutdown();
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}
