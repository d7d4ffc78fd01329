/*
 * Holds the skeleton files in the content folder to the names, timings and proportions that the
 * game relies on. The rigs come through SkeletonLibrary by name; two tests run over every rig file
 * found, and the rest pick Humanoid or Giant. Some checks read the clips and events directly,
 * while others pose or dress a Skeleton and look at the result. Renaming a listed bone, slot,
 * skin, clip or event in the content therefore fails here.
 */
using Brimvale.Engine;
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

public class SkeletonContentTests
{
    /// <summary>
    /// Each rig has to define all of these, whatever figure it is for, because the test looks them
    /// up in every file.
    /// </summary>
    private static readonly string[] GameDefaults =
    [
        "Cheering", "Control-Unit1", "Death-Headshot", "Death-Headshot-Forward", "Death-Headshot-Spear",
        "Death-Headshot-Pikeholt-Spear", "Death-Headshot-Forward-Spear",
    ];

    /// <summary>
    /// A new rig file is tested as soon as it lies in the folder. Only the top level is searched,
    /// so JSON in subfolders is not taken for a rig. The ordinal sort is needed because GetFiles
    /// promises no order.
    /// </summary>
    public static TheoryData<string> Rigs()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ContentPaths.Resolve("Skeletons"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Every_rig_loads_with_the_parts_and_animations_the_battle_names(string rig)
    {
        var data = SkeletonLibrary.Get(rig);
        foreach (var bone in new[] { "root", "hip", "torso", "neck", "head", "bone", "bone3", "minerarm4", "pickaxe1",
                     "upperarm_front", "forearm_front", "upperarm_back", "forearm_back",
                     "thigh_front", "shin_front", "thigh_back", "shin_back" })
            Assert.True(data.FindBone(bone) != null, $"{rig} lacks bone {bone}");
        foreach (var slot in new[] { "root", "helm", "weapon" })
            Assert.True(data.FindSlot(slot) != null, $"{rig} lacks slot {slot}");
        var skeleton = new Skeleton(data);
        // No skin has been set at this point, so both stars must be available on the root slot
        // without one.
        Assert.True(skeleton.SetAttachment("root", "StarFriendly"));
        Assert.True(skeleton.SetAttachment("root", "StarEnemy"));
        foreach (var name in GameDefaults) Assert.True(data.FindAnimation(name) != null, $"{rig} lacks {name}");
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Clips_fire_the_events_the_battle_listens_for(string rig)
    {
        var data = SkeletonLibrary.Get(rig);
        foreach (var clip in data.Animations)
        {
            var names = clip.Events.Select(e => e.Name).ToList();
            // The match is case-sensitive and takes "Attack" anywhere in the name. The two
            // spellings are counted together, so a clip with one "Hit" and one "hit" has two and
            // fails, as does a clip with none.
            if (clip.Name.Contains("Attack") || clip.Name == "Giant-Stomp")
                Assert.True(names.Count(n => n is "Hit" or "hit") == 1, $"{clip.Name} needs one hit event");
            // The sound to play is named in the event's String, so an empty one would leave
            // nothing to look up.
            foreach (var e in clip.Events.Where(e => e.Name == "Sound"))
                Assert.False(string.IsNullOrWhiteSpace(e.String), $"{clip.Name}: a Sound event needs a sound name");
        }
    }

    [Theory]
    [InlineData("Humanoid", "Run")]
    [InlineData("Humanoid", "Stand")]
    [InlineData("Humanoid", "Cheering")]
    [InlineData("Humanoid", "Block")]
    [InlineData("Humanoid", "Block-Stand")]
    [InlineData("Humanoid", "Mine")]
    [InlineData("Humanoid", "Fletchan-Hold")]
    [InlineData("Humanoid", "Fletchan-Run")]
    [InlineData("Humanoid", "Fletchan-Walk")]
    [InlineData("Humanoid", "Fletchan-Walk2")]
    [InlineData("Giant", "Giant-Run")]
    [InlineData("Giant", "Giant-Stand")]
    [InlineData("Giant", "Giant-Stunned")]
    [InlineData("Giant", "Cheering")]
    public void Cycles_end_where_they_begin(string rig, string clipName)
    {
        // A clip missing from the rig fails on the null a few lines down, not with a message of
        // its own.
        var clip = SkeletonLibrary.Get(rig).FindAnimation(clipName)!;
        // Both axes of each timeline must agree within 0.001 between time zero and the full
        // duration. A shift of 0.002 would already count as a visible jump when the clip wraps.
        foreach (var t in clip.Timelines)
        {
            t.Evaluate(0f, out var x0, out var y0);
            t.Evaluate(clip.Duration, out var x1, out var y1);
            Assert.True(MathF.Abs(x0 - x1) < 1e-3f && MathF.Abs(y0 - y1) < 1e-3f,
                $"{clipName}: {clip.Rig!.Bones[t.BoneIndex].Name} {t.Property} jumps at the loop");
        }
    }

    /// <summary>
    /// Heights are in world units with y pointing up: the ground is 0, and the tip of a humanoid's
    /// head must lie between 1.5 and 1.8.
    /// </summary>
    [Theory]
    [InlineData("Humanoid", "Stand", 1.5f, 1.8f)]
    [InlineData("Giant", "Giant-Stand", 2.3f, 2.9f)]
    public void Standing_figures_have_their_feet_on_the_ground_and_their_height(string rig, string stand, float minHeight, float maxHeight)
    {
        var data = SkeletonLibrary.Get(rig);
        var skeleton = new Skeleton(data);
        var state = new AnimationState(new AnimationStateData(data));
        state.SetAnimation(0, stand, true);
        // Eight samples, taken after each step, at 0.25 s to 2 s of play.
        for (float t = 0f; t < 2f; t += 0.25f)
        {
            // The order matters: Update moves the clock, Apply writes the bones' local pose, and
            // UpdateWorldTransform turns that into the world positions read below. Without the
            // last call they would lag behind the pose.
            state.Update(0.25f);
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            // Takes the lower foot, so one foot may be raised as long as the other touches the
            // ground.
            float feet = MathF.Min(skeleton.FindBone("foot_front")!.WorldY, skeleton.FindBone("foot_back")!.WorldY);
            Assert.InRange(feet, -0.03f, 0.03f);
            var head = skeleton.FindBone("head")!;
            Assert.InRange(head.WorldTip.Y, minHeight, maxHeight);
        }
    }

    [Fact]
    public void The_arms_only_run_keeps_the_arm_timelines_and_drops_the_legs()
    {
        var data = SkeletonLibrary.Get("Humanoid");
        var run = data.FindAnimation("Run")!;
        // Bones are chosen by name alone, so a bone renamed to contain "arm", or to lose it,
        // enters or leaves this clip without any code changing.
        var arms = run.FilteredByBones("RunWithOnlyArms", n => n.Contains("arm", StringComparison.Ordinal));
        var bones = arms.Timelines.Select(t => data.Bones[t.BoneIndex].Name).ToHashSet();
        Assert.Contains("upperarm_front", bones);
        Assert.Contains("forearm_back", bones);
        Assert.DoesNotContain("thigh_front", bones);
        Assert.DoesNotContain("torso", bones);
    }

    [Fact]
    public void The_bow_clip_fits_the_draw_release_and_cancel_times()
    {
        var clip = SkeletonLibrary.Get("Humanoid").FindAnimation("Fletchan-Attack")!;
        // The hit may come as late as 0.98 s, so the clip has to run past that point.
        Assert.True(clip.Duration > 0.98f);
        var hit = Assert.Single(clip.Events, e => e.Name == "Hit");
        Assert.InRange(hit.Time, 0.576f, 0.98f);
        // The draw pose and the hold pose move only the arms, so they layer over running legs.
        Assert.All(clip.Timelines, t => Assert.Contains("arm", clip.Rig!.Bones[t.BoneIndex].Name));
    }

    /// <summary>
    /// Slot names do not reveal what they hold: Pikeholt's shield sits in the slot "Arrow1".
    /// </summary>
    [Theory]
    [InlineData("Miner", "weapon", AttachmentShape.Pickaxe)]
    [InlineData("Miner", "bag", AttachmentShape.Bag)]
    [InlineData("Hacklor", "weapon", AttachmentShape.Sword)]
    [InlineData("Fletchan", "weapon", AttachmentShape.Bow)]
    [InlineData("Fletchan", "Quiver1", AttachmentShape.Quiver)]
    [InlineData("Pikeholt", "weapon", AttachmentShape.Spear)]
    [InlineData("Pikeholt", "Arrow1", AttachmentShape.Shield)]
    [InlineData("Pikeholt", "helm", AttachmentShape.Helmet)]
    [InlineData("Sorcelus", "weapon", AttachmentShape.Staff)]
    public void Each_kind_skin_dresses_its_gear(string skin, string slot, AttachmentShape shape)
    {
        var skeleton = new Skeleton(SkeletonLibrary.Get("Humanoid"));
        Assert.Null(skeleton.FindSlot(slot)!.Attachment);
        // The reset comes before the skin and nothing is reset after it, so SetSkin itself has to
        // put the gear into the slot.
        skeleton.SetSlotsToSetupPose();
        Assert.True(skeleton.SetSkin(skin));
        // If the slot stayed empty this compares the shape with null, so the failure shows the
        // expected shape instead of a null reference.
        Assert.Equal(shape, skeleton.FindSlot(slot)!.Attachment?.Shape);
    }
}
