/*
 * Damages one content file at a time and checks how the load fails. A case name ties everything
 * together: it selects the edit in Damage, which DamagedContent applies to a temporary copy of the
 * content folder. The cases in the Cases table then load that copy in this process, with the
 * content root redirected, and inspect the exception. The window tests instead start the game as a
 * separate process on the copy and inspect its exit code and error output.
 */
using System.Text.Json.Nodes;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Tests.Storage;
using Brimvale.Tests.Window;

namespace Brimvale.Tests.Game;

/// <summary>
/// Damaged content files: each must end the load with one <see cref="ContentException"/> naming the file
/// and the field, never another exception, a stack overflow or a silently different battle.
/// </summary>
public sealed class ContentErrorTests
{
    private const string Hacklor = "Units/Hacklor.json";
    private const string Humanoid = "Units/Base/Humanoid.json";
    private const string Level1 = "Levels/Level1.json";

    /// <summary>
    /// Finds a component by its "type" value. First throws when there is none, so a case whose
    /// target has gone from the content fails while being prepared instead of testing an undamaged
    /// file.
    /// </summary>
    private static JsonNode Component(JsonNode doc, string type) =>
        doc["components"]!.AsArray().First(c => (string?)c!["type"] == type)!;

    private static JsonNode Child(JsonNode doc, string name) =>
        doc["children"]!.AsArray().First(c => (string?)c!["name"] == name)!;

    /// <summary>
    /// Returns the node inside the document, not a copy, so assigning to its fields changes what is
    /// written back.
    /// </summary>
    private static JsonNode Team(JsonNode doc, string team) => Component(doc, "Level")["fields"]![team]!;

    /// <summary>
    /// Each row holds the case name, the file to damage and the fragments the error message must
    /// contain. The name must match a label in Damage exactly.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "extends itself", Hacklor, ["Units/Hacklor", "extends", "cycle"] },
        { "extends cycle", Humanoid, ["extends", "cycle", "Units/Base/Humanoid"] },
        { "extends missing", Hacklor, ["Units/Hacklor", "extends", "Units/Nope"] },
        { "extends a number", Hacklor, ["Units/Hacklor", "\"extends\""] },
        { "extends outside", Hacklor, ["Units/Hacklor", "extends", "leaves the content folder"] },
        { "components not a list", Hacklor, ["Units/Hacklor", "\"components\""] },
        { "name a number", Hacklor, ["Units/Hacklor", "\"name\""] },
        { "negative health", Hacklor, ["Units/Hacklor", ".health", "-5"] },
        { "negative cost", Hacklor, ["Units/Hacklor", ".cost", "-125"] },
        { "negative build time", Hacklor, ["Units/Hacklor", ".buildTime"] },
        { "negative run power", Humanoid, ["Units/Base/Humanoid", ".runPower"] },
        { "layer out of range", Humanoid, ["Units/Base/Humanoid", ".layer", "-13"] },
        { "missing skeleton", Hacklor, ["Units/Hacklor", "Visual", "skeletonDataName", "Nope"] },
        { "missing figure component", Humanoid, ["Units/Base/Humanoid", "skeletonAnimation", "SkeletonAnimation"] },
        { "negative statue health", Level1, ["Levels/Level1", "friendlyTeam.statueHealth"] },
        { "negative starting gold", Level1, ["Levels/Level1", "enemyTeam.startingGold"] },
        { "no statue", Level1, ["Levels/Level1", "friendlyTeam.statue"] },
        { "statue without a statue", Level1, ["Levels/Level1", "enemyTeam.statue", "Statue"] },
        { "no team", Level1, ["Levels/Level1", "friendlyTeam"] },
        { "no level component", Level1, ["Levels/Level1", "Level component"] },
    };

    /// <summary>
    /// Edits the parsed document in place. The last two cases are not in Cases; the catalogue test
    /// passes them in.
    /// </summary>
    private static void Damage(string name, JsonNode doc)
    {
        switch (name)
        {
            case "extends itself": doc["extends"] = "Units/Hacklor"; break;
            // The same edit as above, but made in Humanoid.json: Humanoid now extends Hacklor,
            // whose own chain leads back to Humanoid, so the loop spans more than one file.
            case "extends cycle": doc["extends"] = "Units/Hacklor"; break;
            case "extends missing": doc["extends"] = "Units/Nope"; break;
            case "extends a number": doc["extends"] = 5; break;
            // The path climbs out of the content folder, and the expected message is about leaving
            // it, not about a missing file.
            case "extends outside": doc["extends"] = "../../secrets"; break;
            case "components not a list": doc["components"] = 5; break;
            case "name a number": doc["name"] = 5; break;
            case "negative health": Component(doc, "Hacklor")["fields"]!["health"] = -5; break;
            case "negative cost": Component(doc, "Hacklor")["fields"]!["cost"] = -125; break;
            case "negative build time": Component(doc, "Hacklor")["fields"]!["buildTime"] = -1; break;
            case "negative run power": Component(doc, "Unit")["fields"]!["runPower"] = -50; break;
            case "layer out of range": doc["layer"] = -13; break;
            case "missing skeleton": Component(Child(doc, "Visual"), "SkeletonAnimation")["fields"]!["skeletonDataName"] = "Nope"; break;
            case "missing figure component":
                // Remove needs the very node held by the array, so the component is looked up
                // through the same child first.
                Child(doc, "Visual")["components"]!.AsArray().Remove(Component(Child(doc, "Visual"), "SkeletonAnimation"));
                break;
            case "negative statue health": Team(doc, "friendlyTeam")["statueHealth"] = -1; break;
            case "negative starting gold": Team(doc, "enemyTeam")["startingGold"] = -10; break;
            // Here the key is absent altogether, whereas "no team" below keeps its key with a null
            // value; both must be reported.
            case "no statue": Team(doc, "friendlyTeam").AsObject().Remove("statue"); break;
            // The field is filled, but with a piece of scenery, so a check for presence alone
            // would let it through.
            case "statue without a statue": Team(doc, "enemyTeam")["statue"] = "@Levels/Scenery/Background"; break;
            case "no team": Component(doc, "Level")["fields"]!["friendlyTeam"] = null; break;
            // An empty list is still a list, so this gets past the shape error of "components not
            // a list" and has to fail on the missing Level.
            case "no level component": doc["components"] = new JsonArray(); break;
            case "item without a price": doc["items"]![0]!["cost"] = -5; break;
            case "skin cost not a number": doc["cost"] = "lots"; break;
            // A mistyped case name stops here; otherwise the test would run on intact content.
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>A copy of the content folder with one file damaged; deleted on dispose.</summary>
    private static TempFolder DamagedContent(string name, string file)
    {
        // The caller owns the returned folder and must keep it until loading has finished.
        var copy = new TempFolder();
        foreach (var source in Directory.GetFiles(ContentPaths.Root, "*", SearchOption.AllDirectories))
        {
            // Keeping each relative path preserves the folder layout, so references such as
            // "Units/Hacklor" still resolve in the copy.
            var relative = Path.GetRelativePath(ContentPaths.Root, source);
            // Fonts are the bulk of the folder and never read without a window.
            if (relative.StartsWith("Fonts", StringComparison.Ordinal)) continue;
            var target = Path.Combine(copy.Path, relative);
            // File.Copy does not create folders, so the target's folder is made first; the call
            // does nothing when it already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        // The damage is written to the copy, leaving the real content folder untouched for other
        // tests.
        var path = Path.Combine(copy.Path, file);
        var doc = JsonNode.Parse(File.ReadAllText(path))!;
        Damage(name, doc);
        File.WriteAllText(path, doc.ToJsonString());
        return copy;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damaged_content_is_one_content_error_naming_file_and_field(string name, string file, string[] named)
    {
        using var content = DamagedContent(name, file);
        Exception? error;
        // The root is redirected before the runtime is created and restored after it is disposed,
        // as usings unwind in reverse order.
        using (ContentPaths.UseRootOnThisThread(content.Path))
        using (new Runtime(seed: 1))
        {
            // What a battle loads first: the unit templates, then the level.
            error = Record.Exception(() =>
            {
                Resources.Load<GameObject>("AssetCache");
                LevelLoader.LoadPlayableLevelTemplate("Level1");
            });
        }

        // IsType demands the exact type: a different exception fails even if its message happens
        // to hold the right words.
        var contentError = Assert.IsType<ContentException>(error);
        foreach (var part in named) Assert.Contains(part, contentError.Message);
    }

    [WindowFact]
    public void The_game_ends_with_exit_code_2_and_one_message_on_damaged_content()
    {
        using var content = DamagedContent("negative cost", Hacklor);
        using var data = new TempFolder();
        // The environment points the process at the damaged copy and at an empty data folder, so
        // saved data from other runs plays no part.
        var run = DesktopProcess.RunWith(new Dictionary<string, string>
        {
            ["BRIMVALE_CONTENT"] = content.Path,
            ["BRIMVALE_DATA_DIR"] = data.Path,
        }, TimeSpan.FromSeconds(90), "--level", "Level1", "--frames", "5");

        Assert.Equal(2, run.ExitCode);
        // Single fails on no matching line as well as on two, so the error must be reported
        // exactly once.
        var message = Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("Content error:", StringComparison.Ordinal));
        Assert.Contains("Units/Hacklor", message);
        Assert.Contains(".cost", message);
        // Rules out a stack trace or exception type name anywhere in the error output, not just in
        // the message line.
        Assert.DoesNotContain("Exception", run.Errors);
    }

    /// <summary>
    /// The theory above loads the asset cache and a level; these catalogue files are tested through
    /// a full start of the game instead.
    /// </summary>
    [WindowTheory]
    [InlineData("item without a price", "ShopData.json", "ShopData", "items[0].cost")]
    [InlineData("skin cost not a number", "Skins/HacklorGalvanic.json", "Skins/HacklorGalvanic", "cost")]
    public void A_damaged_catalogue_ends_the_game_before_play_with_its_field_named(string name, string file, string named, string field)
    {
        using var content = DamagedContent(name, file);
        using var data = new TempFolder();
        var run = DesktopProcess.RunWith(new Dictionary<string, string>
        {
            ["BRIMVALE_CONTENT"] = content.Path,
            ["BRIMVALE_DATA_DIR"] = data.Path,
        }, TimeSpan.FromSeconds(90), "--level", "Level1", "--frames", "5");

        Assert.Equal(2, run.ExitCode);
        var message = Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("Content error:", StringComparison.Ordinal));
        Assert.Contains(named, message);
        // For the shop, the field is a path with a zero-based index: damaging the first item must
        // give items[0].cost.
        Assert.Contains(field, message);
    }
}
