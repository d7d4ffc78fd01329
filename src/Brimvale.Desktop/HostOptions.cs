/*
 * Turns the desktop host's command line into one settings object. Parse walks the arguments once
 * from left to right, filling a fresh HostOptions and handing compound values such as taps, drags,
 * key holds and sizes to the private TryParse helpers. The first bad argument ends the walk
 * through Fail, so a caller gets either a complete object or null with a message, and Main answers
 * null by printing the message and Usage and exiting with 2. Options may come in any order;
 * repeating one that holds a single value keeps the last, while taps, drags, gifts and keys add up
 * in lists.
 */
using System.Globalization;

namespace Brimvale.Desktop;

/// <summary>What the command line asks of the desktop host.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Main prints this to standard output for help and to standard error after a bad argument. The
    /// text is written by hand, so a new option or a changed default (scene, 1280x720, 30 frames)
    /// has to be altered here as well as in the code.
    /// </summary>
    public const string Usage = """
        Usage: Brimvale.Desktop [--scene NAME] [--seed N] [--windowed WxH] [--screenshot FILE.png] [--frames N]
          --scene NAME           the scene to open (default "Game")
          --seed N               seed of the game's random generator (default: from the clock)
          --windowed WxH         window size in pixels (default 1280x720)
          --screenshot FILE.png  after the frames below, save the window as a PNG and exit
          --frames N             run N frames, then exit (default 30 with --screenshot)
          --level NAME           the battle level to play (default "Level1"; e.g. "Level2", "Levels/Level2"
                                 or "Tests/TestLevel")
          --tap X,Y@F            tap the screen at pixel X,Y on frame F (repeatable; for scripted runs)
          --drag X1,Y1-X2,Y2@F   press at X1,Y1 on frame F, move to X2,Y2 over the next 20 frames, release
                                 there (repeatable; for scripted runs)
          --give WHAT=N          in developer mode, give N gems (gems=500) or N of an item kind (HEAL=3)
                                 when the game starts, saved like any gain (repeatable)
          --skins SET            in developer mode, own and wear the skin set SET (e.g. galvanic) on every kind
                                 and the statue skin SET (inferno, glacial) on the statue
          --key NAME@F1-F2       hold the key NAME (e.g. D, Space, Q) from frame F1 through frame F2
                                 (repeatable; for scripted runs)
        """;

    /// <summary>Frames run before a screenshot when no count is given.</summary>
    public const int DefaultScreenshotFrames = 30;

    public string Scene { get; private set; } = Brimvale.Game.GameScene.Name;
    /// <summary>
    /// Null when no seed was given, which keeps that case apart from an explicit seed of 0.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>The battle level asked for by name; none plays the campaign's first level.</summary>
    public string? Level { get; private set; }
    /// <summary>
    /// Width and Height are replaced together by --windowed, so a size is never half given; Parse
    /// accepts 64 to 16384 for each.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Null when no screenshot is wanted. Once Parse has returned, a path here ends in .png and
    /// Frames is set too.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames to run before exiting; none runs until the window is closed.</summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Main checks this before it claims the data folder or creates the host, so help works while
    /// another copy is running.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Scripted taps: a press at the position on that frame, released on the next.</summary>
    public List<(System.Numerics.Vector2 Position, int Frame)> Taps { get; } = new();

    /// <summary>Frames a scripted drag takes from its press to its last movement; it is released on the frame after.</summary>
    public const int DragFrames = 20;

    /// <summary>Scripted drags: a press at From on that frame, moved evenly to To over <see cref="DragFrames"/> frames, then released.</summary>
    public List<(System.Numerics.Vector2 From, System.Numerics.Vector2 To, int Frame)> Drags { get; } = new();

    /// <summary>Gems and items to give at start-up in developer mode.</summary>
    public List<Brimvale.UserInterface.DeveloperGifts.Gift> Gifts { get; } = new();

    /// <summary>A skin set to wear (developer mode), by its sash name; none for none.</summary>
    public string? SkinSet { get; set; }
    /// <summary>Scripted key holds: the key is held from the first frame through the last.</summary>
    public List<(Brimvale.Engine.KeyCode Key, int First, int Last)> Keys { get; } = new();

    /// <summary>Reads the arguments; <paramref name="error"/> names the first bad one (and the result is none).</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument as the current option's value by moving the loop's own index
            // on, so the loop does not read it again as an option. An argument starting with two
            // dashes is left in place: "--scene --seed 5" reports a missing scene name. A single
            // dash is accepted, which lets "--seed -5" through.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                // Parsing goes on after help is asked for, so a bad argument later in the line
                // still fails.
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) return Fail(out error, "--scene needs a scene name");
                    o.Scene = scene;
                    break;
                case "--seed":
                    // A missing value arrives as null, which TryParse refuses just like bad text
                    // or a number beyond the range of int, so one message serves them all.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, "--seed needs a whole number");
                    o.Seed = seed;
                    break;
                case "--windowed":
                    if (!TryParseSize(Value(), out var w, out var h))
                        return Fail(out error, "--windowed needs a size like 1280x720 (each side 64 to 16384)");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--screenshot":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path)) return Fail(out error, "--screenshot needs a file name");
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot writes PNG files; give a name ending in .png");
                    o.ScreenshotPath = path;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return Fail(out error, "--frames needs a count of at least 1");
                    o.Frames = frames;
                    break;
                case "--level":
                    var level = Value();
                    if (string.IsNullOrWhiteSpace(level)) return Fail(out error, "--level needs a level name");
                    // Only a blank name is refused here; the rest is kept in the form LevelLoader
                    // gives it.
                    o.Level = Brimvale.Game.LevelLoader.NormaliseLevelName(level);
                    break;
                case "--tap":
                    if (!TryParseTap(Value(), out var tap)) return Fail(out error, "--tap needs a position and frame like 640,420@60");
                    o.Taps.Add(tap);
                    break;
                case "--drag":
                    if (!TryParseDrag(Value(), out var drag)) return Fail(out error, "--drag needs two positions and a frame like 900,420-300,420@60");
                    o.Drags.Add(drag);
                    break;
                case "--give":
                    if (!Brimvale.UserInterface.DeveloperGifts.TryParse(Value(), out var gift, out var giftError))
                        return Fail(out error, "--give: " + giftError);
                    o.Gifts.Add(gift);
                    break;
                case "--skins":
                    var skins = Value();
                    if (string.IsNullOrWhiteSpace(skins)) return Fail(out error, "--skins needs the name of a skin set, like galvanic");
                    o.SkinSet = skins;
                    break;
                case "--key":
                    if (!TryParseKey(Value(), out var key)) return Fail(out error, "--key needs a key name and two frames like D@60-120");
                    o.Keys.Add(key);
                    break;
                default:
                    // Also reached by a surplus value: in "--seed 5 6" the 6 is reported as
                    // unknown. Option names must match in case.
                    return Fail(out error, $"Unknown argument \"{arg}\"");
            }
        }
        // Done after the loop so that the order of --screenshot and --frames does not matter.
        // "--screenshot a.png" alone gives 30 frames, adding "--frames 5" keeps 5, and without a
        // screenshot Frames stays null.
        if (o.ScreenshotPath != null) o.Frames ??= DefaultScreenshotFrames;
        return o;
    }

    /// <summary>
    /// Returns null so that a case can set the error and leave Parse in one statement; the partly
    /// filled options are dropped.
    /// </summary>
    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    private static bool TryParseTap(string? text, out (System.Numerics.Vector2, int) tap)
    {
        tap = default;
        var at = text?.Split('@');
        // Null text gives a null array, which this pattern refuses along with a missing or second
        // @.
        if (at is not { Length: 2 }) return false;
        var xy = at[0].Split(',');
        // The comma separates X from Y, so the invariant culture is needed to read decimals with a
        // point. Positions may be fractional or negative; the frame takes digits only, so 0 passes
        // and a sign does not.
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out var f)) return false;
        // NaN and the infinities parse as numbers but name no place on the screen.
        if (!float.IsFinite(x) || !float.IsFinite(y)) return false;
        tap = (new System.Numerics.Vector2(x, y), f);
        return true;
    }

    private static bool TryParseDrag(string? text, out (System.Numerics.Vector2, System.Numerics.Vector2, int) drag)
    {
        drag = default;
        var at = text?.Split('@');
        if (at is not { Length: 2 }) return false;
        // The dash separates the two ends, so a negative coordinate makes too many parts and is
        // refused.
        var ends = at[0].Split('-');
        // Each end is checked as a tap on the same frame: "900,420-300,420@60" becomes
        // "900,420@60" and "300,420@60", and the frame is then taken from the first.
        if (ends.Length != 2 || ends[0].Length == 0 || ends[1].Length == 0
            || !TryParseTap(ends[0] + "@" + at[1], out var from)
            || !TryParseTap(ends[1] + "@" + at[1], out var to)) return false;
        drag = (from.Item1, to.Item1, from.Item2);
        return true;
    }

    private static bool TryParseKey(string? text, out (Brimvale.Engine.KeyCode, int, int) key)
    {
        key = default;
        var at = text?.Split('@');
        // Enum.TryParse would also accept comma-separated lists and signed numbers, which the
        // letter-or-digit test keeps out. Plain numbers are read as the enum's underlying values,
        // and IsDefined refuses those without a named key; the digit keys therefore go by names
        // such as Alpha5.
        if (at is not { Length: 2 } || at[0].Length == 0 || !at[0].All(char.IsLetterOrDigit)
            || !Enum.TryParse<Brimvale.Engine.KeyCode>(at[0], ignoreCase: true, out var code) || !Enum.IsDefined(code)) return false;
        var frames = at[1].Split('-');
        // Both frames are required and the last is included, so a hold of a single frame is
        // written D@60-60.
        if (frames.Length != 2
            || !int.TryParse(frames[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            || !int.TryParse(frames[1], NumberStyles.None, CultureInfo.InvariantCulture, out var last)
            || last < first) return false;
        key = (code, first, last);
        return true;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // On failure these may hold a parsed but refused number, so callers must use them only
        // when the result is true.
        width = height = 0;
        if (text == null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
