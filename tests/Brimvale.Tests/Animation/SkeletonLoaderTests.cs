/*
 * Checks how rigs are read from JSON, both from text through ReadRig and from disk through
 * LoadFile, which also gathers clip files from a Clips subfolder named after the rig. Most cases
 * are broken on purpose and must end in a ContentException whose message leads a content author to
 * the file and field. The last test reads the shared fixture to check event order and attachment
 * shapes.
 */
using Brimvale.Engine;
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

public class SkeletonLoaderTests
{
    /// <summary>
    /// A fragment without outer braces, so that it can be spliced into a larger object. It defines
    /// only "root" and "arm"; names such as "leg" and "hand" in the cases are unknown because of
    /// that.
    /// </summary>
    private const string Bones = """ "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "length": 1 } ] """;

    /// <summary>
    /// The second argument is the path the message must contain. List entries count from zero, so
    /// an arm with an unknown parent, second in its list, is bones[1].parent, while skins, slots
    /// and clips appear by name. Unknown keys are errors and are not skipped. The mixes case names
    /// clips that do not exist either, yet the missing duration is what gets reported. The last
    /// case lacks its closing brace, so there is no field to name.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [] }""", "bones")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "hand" } ] }""", "bones[1].parent")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "root", "parent": "root" } ] }""", "bones[1].name")]
    [InlineData("""{ "bones": [ { "name": "root", "lenght": 1 } ] }""", "bones[0].lenght")]
    [InlineData("""{ "bones": [ { "name": "root", "length": "long" } ] }""", "bones[0].length")]
    [InlineData("""{ BONES, "slots": [ { "name": "s", "bone": "leg" } ] }""", "slots[0].bone")]
    [InlineData("""{ BONES, "slots": [ { "name": "s", "bone": "arm", "attachment": "sword" } ] }""", "slots[0].attachment")]
    [InlineData("""{ BONES, "slots": [ { "name": "s", "bone": "arm" } ], "skins": { "default": { "s": { "sword": { "shape": "banana" } } } } }""", "skins.default.s.sword.shape")]
    [InlineData("""{ BONES, "slots": [ { "name": "s", "bone": "arm" } ], "skins": { "default": { "s": { "sword": { "colour": "red" } } } } }""", "skins.default.s.sword.colour")]
    [InlineData("""{ BONES, "skins": { "default": { "cape": { } } } }""", "skins.default.cape")]
    [InlineData("""{ BONES, "animations": { "Run": { "bones": { } } } }""", "animations.Run.duration")]
    [InlineData("""{ BONES, "animations": { "Run": { "duration": 1, "bones": { "leg": { } } } } }""", "animations.Run.bones.leg")]
    [InlineData("""{ BONES, "animations": { "Run": { "duration": 1, "bones": { "arm": { "spin": [] } } } } }""", "animations.Run.bones.arm.spin")]
    [InlineData("""{ BONES, "animations": { "Run": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0.5, "angle": 1 }, { "time": 0.2, "angle": 2 } ] } } } } }""", "animations.Run.bones.arm.rotate[1].time")]
    [InlineData("""{ BONES, "animations": { "Run": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 2, "angle": 1 } ] } } } } }""", "animations.Run.bones.arm.rotate[0].time")]
    [InlineData("""{ BONES, "animations": { "Run": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0 } ] } } } } }""", "animations.Run.bones.arm.rotate[0].angle")]
    [InlineData("""{ BONES, "animations": { "Run": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 1, "curve": "bouncy" } ] } } } } }""", "animations.Run.bones.arm.rotate[0].curve")]
    [InlineData("""{ BONES, "animations": { "Run": { "duration": 1, "events": [ { "time": 0.5 } ] } } }""", "animations.Run.events[0].name")]
    [InlineData("""{ BONES, "mixes": [ { "from": "Run", "to": "Stand" } ] }""", "mixes[0].duration")]
    [InlineData("""{ BONES, "defaultMix": -1 }""", "defaultMix")]
    [InlineData("""{ BONES """, "not valid JSON")]
    public void Bad_rig_content_names_the_file_and_the_field(string json, string field)
    {
        // Replace is case-sensitive, so only the capital placeholder changes and the "bones" keys
        // inside animations stay as they are.
        json = json.Replace("BONES", Bones);
        var ex = Assert.Throws<ContentException>(() => SkeletonLoader.ReadRig("Bad", json, "Bad.json"));
        // The file name in front comes from the third argument of ReadRig, since no file is opened
        // here.
        Assert.StartsWith("Bad.json: ", ex.Message);
        Assert.Contains(field, ex.Message);
    }

    [Fact]
    public void Clip_files_add_to_a_rig_and_a_name_defined_twice_names_the_first_file()
    {
        var dir = Directory.CreateTempSubdirectory("brimvale-skel-");
        try
        {
            // The mix refers to Wave, which this file does not define. Loading can succeed only if
            // mixes are checked after the clip files have been added.
            File.WriteAllText(Path.Combine(dir.FullName, "Stick.json"), "{" + Bones + ", \"mixes\": [ { \"from\": \"Wave\", \"to\": \"Wave\", \"duration\": 0.3 } ] }");
            // The subfolder carries the rig's file name without its extension, which is how these
            // clips are matched to Stick.
            var clips = Directory.CreateDirectory(Path.Combine(dir.FullName, "Clips", "Stick"));
            const string wave = """{ "animations": { "Wave": { "duration": 0.5, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 10 } ] } } } } }""";
            File.WriteAllText(Path.Combine(clips.FullName, "A.json"), wave);

            var data = SkeletonLoader.LoadFile(Path.Combine(dir.FullName, "Stick.json"));
            Assert.Equal("Stick", data.Name);
            Assert.Equal(0.5f, data.FindAnimation("Wave")!.Duration);
            // The mix time is read back through AnimationStateData, which shows that the value
            // reaches the playback side and not just the parser.
            Assert.Equal(0.3f, new AnimationStateData(data).GetMix("Wave", "Wave"));

            // The same clip in a second file is an error even though its content is identical. The
            // message blames B.json and mentions A.json as the place of the first definition.
            File.WriteAllText(Path.Combine(clips.FullName, "B.json"), wave);
            var ex = Assert.Throws<ContentException>(() => SkeletonLoader.LoadFile(Path.Combine(dir.FullName, "Stick.json")));
            Assert.Contains("B.json: animations.Wave", ex.Message);
            Assert.Contains("A.json", ex.Message);

            // The duplicate has to go first, or its error could hide the one wanted next.
            File.Delete(Path.Combine(clips.FullName, "B.json"));
            // Jump is defined neither in the rig nor in a clip file, so now the mix target itself
            // is at fault.
            File.WriteAllText(Path.Combine(dir.FullName, "Stick.json"), "{" + Bones + ", \"mixes\": [ { \"from\": \"Wave\", \"to\": \"Jump\", \"duration\": 0.3 } ] }");
            ex = Assert.Throws<ContentException>(() => SkeletonLoader.LoadFile(Path.Combine(dir.FullName, "Stick.json")));
            Assert.Contains("mixes[0].to", ex.Message);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Events_are_kept_in_time_order_and_attachments_take_their_shape_from_their_name()
    {
        var data = AnimationFixture.Data();
        // Compares the whole sequence, so an extra event, a missing one or a swapped pair would
        // fail. Both times are exact in binary and need no tolerance.
        Assert.Equal([0.25f, 0.75f], data.FindAnimation("Walk")!.Events.Select(e => e.Time));
        // Attachments are looked up by slot index plus name, so the slot's name is turned into its
        // index first.
        var crown = data.DefaultSkin.GetAttachment(data.FindSlotIndex("helm"), "crown")!;
        Assert.Equal(AttachmentShape.Crown, crown.Shape);
        // The content spelling is lower case with an underscore between words: GoldBag becomes
        // gold_bag.
        Assert.Equal("gold_bag", SkeletonLoader.ShapeName(AttachmentShape.GoldBag));
    }
}
