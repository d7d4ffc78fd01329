using Brimvale.Engine;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Game;

/// <summary>Names the level (and the opponent) of the next battle, before the battle scene is loaded.</summary>
public static class LevelLoader
{
    /// <summary>Resource path of the default test level, used when no level was chosen or found.</summary>
    public const string DefaultLevelPath = "Levels/Tests/TestLevel";

    /// <summary>The level a game started straight into a battle plays: the campaign's first.</summary>
    public const string StartingLevelName = "Level1";

    /// <summary>Loads the named level template and the opponent (none outside the tournament) for the next battle.</summary>
    public static void SetLevelToLoad(string levelToLoad, Personality? personality)
    {
        GameController.LevelTemplateToLoad = LoadPlayableLevelTemplate(levelToLoad);
        GameController.PersonalityToLoad = personality;
    }

    /// <summary>
    /// The template at "Levels/" + name, or none when there is no such level. "Level3" becomes
    /// "Level3FletchanTutorial" while the remote configuration asks for the archer tutorial. A name that
    /// would reach outside the levels, or a file that is not a level, also gives none (logged).
    /// </summary>
    public static Level? LoadLevelTemplate(string levelToLoad)
    {
        if (levelToLoad == "Level3" && Exists.Alive(RemoteConfig.Instance) && RemoteConfig.Instance!.hasFletchanTutorial)
            levelToLoad = "Level3FletchanTutorial";
        return LoadTemplateAt("Levels/" + levelToLoad);
    }

    /// <summary>
    /// As <see cref="LoadLevelTemplate"/>, for a level about to be played: a level file that is there but
    /// holds no Level component is a <see cref="ContentException"/>, since the battle would otherwise play
    /// the default test level in its place without a word.
    /// </summary>
    public static Level? LoadPlayableLevelTemplate(string levelToLoad)
    {
        var level = LoadLevelTemplate(levelToLoad);
        if (level != null) return level;
        var path = "Levels/" + (levelToLoad == "Level3" && Exists.Alive(RemoteConfig.Instance) && RemoteConfig.Instance!.hasFletchanTutorial
            ? "Level3FletchanTutorial" : levelToLoad);
        if (!path.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(path) && Resources.Exists(path))
            throw new ContentException($"{path}: the template has no Level component, so it is no level");
        return null;
    }

    /// <summary>The default test level's template.</summary>
    public static Level LoadDefaultLevelTemplate() =>
        LoadTemplateAt(DefaultLevelPath)
        ?? throw new ContentException($"{DefaultLevelPath}: the default level is missing or has no Level component");

    /// <summary>
    /// Chooses the campaign's first level for the next battle when none has been chosen, for a game that
    /// starts straight into a battle; the default test level when that level is missing. A battle scene
    /// loaded with nothing chosen still plays the default test level, as headless battles expect.
    /// </summary>
    public static void ChooseStartingLevelIfNone()
    {
        if (GameController.LevelTemplateToLoad != null && !GameController.LevelTemplateToLoad.IsDestroyed) return;
        GameController.LevelTemplateToLoad = LoadPlayableLevelTemplate(StartingLevelName) ?? LoadDefaultLevelTemplate();
    }

    /// <summary>
    /// A level's name as a player may type it: "Level2", "Levels/Level2" or "Levels/Level2.json" all name
    /// the level "Level2"; back slashes count as forward ones.
    /// </summary>
    public static string NormaliseLevelName(string name)
    {
        var n = name.Trim().Replace('\\', '/');
        if (n.StartsWith("Levels/", StringComparison.OrdinalIgnoreCase)) n = n["Levels/".Length..];
        if (n.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) n = n[..^".json".Length];
        return n;
    }

    /// <summary>The names of every level under content/Levels that loads as a level, sorted ("Level1", "Tests/TestLevel", ...).</summary>
    public static IReadOnlyList<string> LevelNames()
    {
        var dir = Path.Combine(ContentPaths.Root, "Levels");
        var names = new List<string>();
        if (!Directory.Exists(dir)) return names;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(dir, file)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
            GameObject? template;
            try { template = Resources.Load<GameObject>("Levels/" + name); }
            catch (Exception e) when (e is ArgumentException or ContentException) { continue; }
            if (template?.GetComponent<Level>() != null) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>An editor hook: nothing happens in the game.</summary>
    public static void DebugEditorLevelLoader() { }

    private static Level? LoadTemplateAt(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            Log.Error($"LevelLoader: refusing level path \"{path}\"");
            return null;
        }
        GameObject? template;
        try
        {
            template = Resources.Load<GameObject>(path);
        }
        catch (ArgumentException e)
        {
            Log.Error($"LevelLoader: {e.Message}");
            return null;
        }
        if (template == null) return null;
        var level = template.GetComponent<Level>();
        if (level == null) Log.Error($"LevelLoader: \"{path}\" has no Level component");
        return level;
    }
}
