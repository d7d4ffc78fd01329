/*
 * Checks how a skeleton turns bone settings, named attachments, skins and clips into a pose, on a
 * small rig from AnimationFixture. Tests build a Skeleton, change it, then read its bones or slots
 * back by name. World positions are read after UpdateWorldTransform, because writing a rotation or
 * scale sets a local value and that call carries it down the bones. Attachment and skin changes
 * are read straight from the slots, with no update in between.
 */
using System.Numerics;
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

public class SkeletonTests
{
    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, -1f, 0f)]
    public void Mirroring_puts_bones_on_the_other_side(bool flip, float tipX, float tipY)
    {
        // Flip and scale are two views of one setting: FlipX set to true must read back as a
        // ScaleX of -1, which carries the arm's tip from (1, 0) to (-1, 0).
        var skeleton = new Skeleton(AnimationFixture.Data()) { FlipX = flip };
        skeleton.UpdateWorldTransform();
        var arm = skeleton.FindBone("arm")!;
        Assert.Equal(new Vector2(tipX, tipY), arm.WorldTip);
        Assert.Equal(flip, skeleton.FlipX);
        Assert.Equal(flip ? -1f : 1f, skeleton.ScaleX);
    }

    [Fact]
    public void A_rotation_written_by_code_shows_after_a_world_update_and_children_follow()
    {
        var skeleton = new Skeleton(AnimationFixture.Data());
        var arm = skeleton.FindBone("arm")!;
        // The arm is one unit long and the forearm starts at its tip, so a 90 degree turn puts the
        // forearm's origin at (0, 1) and its tip at (0, 2). The forearm's own rotation is not
        // touched; its 90 degrees in world space come from the parent.
        arm.Rotation = 90f;
        skeleton.UpdateWorldTransform();
        var forearm = skeleton.FindBone("forearm")!;
        AssertNear(new Vector2(0f, 1f), forearm.WorldPosition);
        AssertNear(new Vector2(0f, 2f), forearm.WorldTip);
        Assert.Equal(90f, forearm.WorldRotationX, 3);
        Assert.Null(skeleton.FindBone("tail"));
    }

    [Fact]
    public void Scale_and_offset_of_the_skeleton_carry_into_world_positions()
    {
        // The arm's tip (1, 0) lands at x = 1 + (-2 × 1) = -1. The leg points straight down, so
        // its tip keeps the offset x of 1 and its y doubles to -2. Only ScaleX is set, yet FlipX
        // must read true, because it follows the sign.
        var skeleton = new Skeleton(AnimationFixture.Data()) { ScaleX = -2f, ScaleY = 2f, X = 1f };
        skeleton.UpdateWorldTransform();
        AssertNear(new Vector2(-1f, 0f), skeleton.FindBone("arm")!.WorldTip);
        Assert.True(skeleton.FlipX);
        AssertNear(new Vector2(1f, -2f), skeleton.FindBone("leg")!.WorldTip);
        var leg = skeleton.FindBone("leg")!;
        AssertNear(new Vector2(0.5f, 0.5f), leg.WorldToLocal(leg.LocalToWorld(new Vector2(0.5f, 0.5f))));
    }

    [Theory]
    [InlineData("helm", "crown", true, null)]
    [InlineData("helm", "", true, null)]
    [InlineData("helm", null, true, null)]
    [InlineData("helm", "sword", false, "no attachment \"sword\"")]
    [InlineData("cape", "crown", false, "no slot \"cape\"")]
    public void Setting_an_attachment_by_name_reports_failure_instead_of_throwing(string slot, string? name, bool ok, string? error)
    {
        var skeleton = new Skeleton(AnimationFixture.Data());
        // Fills the slot first so the outcomes differ: a null or empty name clears it, while an
        // unknown name must leave the helmet on.
        skeleton.SetAttachment("helm", "helmet");

        Assert.Equal(ok, skeleton.SetAttachment(slot, name, out var why));
        if (error == null) Assert.Null(why);
        else Assert.Contains(error, why);
        if (slot == "helm")
            Assert.Equal(ok ? (string.IsNullOrEmpty(name) ? null : name) : "helmet", skeleton.FindSlot("helm")!.Attachment?.Name);
    }

    [Fact]
    public void Slots_start_and_return_to_their_setup_attachments()
    {
        var skeleton = new Skeleton(AnimationFixture.Data());
        Assert.Equal("sword", skeleton.FindSlot("weapon")!.Attachment?.Name);
        Assert.Null(skeleton.FindSlot("helm")!.Attachment);
        Assert.Equal(AttachmentShape.Limb, skeleton.FindSlot("body")!.Attachment!.Shape);

        // Changes one slot that starts filled and one that starts empty, so the reset has to put
        // an attachment back and also take one away.
        skeleton.SetAttachment("weapon", "spear");
        skeleton.SetAttachment("helm", "crown");
        skeleton.SetSlotsToSetupPose();
        Assert.Equal("sword", skeleton.FindSlot("weapon")!.Attachment?.Name);
        Assert.Null(skeleton.FindSlot("helm")!.Attachment);
    }

    [Fact]
    public void A_skin_by_name_swaps_same_named_attachments_and_falls_back_to_the_default_skin()
    {
        var skeleton = new Skeleton(AnimationFixture.Data());
        // Keeps the instance, because the last step checks by reference that taking the skin off
        // brings back this same attachment and not an equal one.
        var plain = skeleton.FindSlot("weapon")!.Attachment!;
        Assert.Null(plain.Colour);

        Assert.True(skeleton.SetSkin("gold"));
        var gold = skeleton.FindSlot("weapon")!.Attachment!;
        Assert.Equal(Engine.Color.FromHex("#ffd700"), gold.Colour);
        Assert.True(skeleton.SetAttachment("weapon", "spear")); // not in "gold": from the default skin

        Assert.False(skeleton.SetSkin("purple"));
        Assert.Equal("gold", skeleton.Skin!.Name);

        // Returns the weapon to a name both skins have, so that taking gold off has something to
        // swap.
        skeleton.SetAttachment("weapon", "sword");
        Assert.True(skeleton.SetSkin((string?)null));
        Assert.Same(plain, skeleton.FindSlot("weapon")!.Attachment);
    }

    [Fact]
    public void A_slot_whose_part_only_a_skin_has_is_dressed_when_that_skin_is_worn_unless_emptied_on_purpose()
    {
        var skeleton = new Skeleton(AnimationFixture.Data());
        Assert.Null(skeleton.FindSlot("bag")!.Attachment);
        skeleton.SetSkin("gold");
        Assert.Equal(AttachmentShape.GoldBag, skeleton.FindSlot("bag")!.Attachment!.Shape);

        skeleton.SetSkin((string?)null);
        Assert.Null(skeleton.FindSlot("bag")!.Attachment);

        // A second figure tells two kinds of empty slot apart. One that had no part to show is
        // dressed by gold, but one emptied through SetAttachment stays empty when gold is set
        // again, until the setup pose is restored.
        var emptied = new Skeleton(AnimationFixture.Data());
        emptied.SetSkin("gold");
        emptied.SetAttachment("bag", null);
        emptied.SetSkin("gold");
        Assert.Null(emptied.FindSlot("bag")!.Attachment);
        emptied.SetSlotsToSetupPose();
        Assert.NotNull(emptied.FindSlot("bag")!.Attachment);
    }

    [Fact]
    public void A_clip_applied_at_a_time_poses_only_its_bones_without_events()
    {
        var (skeleton, state) = AnimationFixture.Make();
        int events = 0;
        state.Event += _ => events++;
        var raise = skeleton.Data.FindAnimation("Raise")!;
        // Raise has no timeline for the arm, so this angle must survive Apply. The event counter
        // listens on the state, while the clip is applied straight to the skeleton.
        skeleton.FindBone("arm")!.Rotation = 33f;

        raise.Apply(skeleton, 0.5f);
        skeleton.UpdateWorldTransform();
        Assert.Equal(33f, skeleton.FindBone("arm")!.Rotation);
        Assert.Equal(90f, skeleton.FindBone("forearm")!.Rotation);
        Assert.Equal(1f, skeleton.FindBone("leg")!.X, 4);
        Assert.Equal(2f, skeleton.FindBone("leg")!.Y, 4);

        // Runs over the pose the first Apply left; half weight brings the leg's X from 1 to 1.5.
        raise.Apply(skeleton, 1f, alpha: 0.5f);
        Assert.Equal(1.5f, skeleton.FindBone("leg")!.X, 4);
        Assert.Equal(0, events);
    }

    [Fact]
    public void A_clip_filtered_by_bone_name_keeps_those_timelines_and_the_duration_but_no_events()
    {
        var data = AnimationFixture.Data();
        var raise = data.FindAnimation("Raise")!;
        // The text matches both "arm" and "forearm", yet one timeline remains, because Raise moves
        // the forearm and the leg but not the arm.
        var armsOnly = raise.FilteredByBones("RaiseWithOnlyArms", name => name.Contains("arm", StringComparison.Ordinal));

        Assert.Equal("RaiseWithOnlyArms", armsOnly.Name);
        Assert.Equal(raise.Duration, armsOnly.Duration);
        Assert.Empty(armsOnly.Events);
        var bone = Assert.Single(armsOnly.Timelines).BoneIndex;
        Assert.Equal("forearm", data.Bones[bone].Name);
        Assert.Null(data.FindAnimation("RaiseWithOnlyArms"));

        // It plays like any clip, by object.
        var skeleton = new Skeleton(data);
        var state = new AnimationState(new AnimationStateData(data));
        Assert.Equal("RaiseWithOnlyArms", state.SetAnimation(1, armsOnly, false).AnimationName);
        // No Update has run, so this poses the clip at track time 0, where the forearm already
        // reads 90.
        state.Apply(skeleton);
        Assert.Equal(90f, skeleton.FindBone("forearm")!.Rotation);
        Assert.Equal(0f, skeleton.FindBone("leg")!.X);
    }

    [Fact]
    public void A_clip_refuses_a_skeleton_of_another_rig()
    {
        // Both calls use the same fixture, so the refusal rests on which data instance the clip
        // came from, not on differing bones.
        var clip = AnimationFixture.Data().FindAnimation("Walk")!;
        var other = new Skeleton(AnimationFixture.Data());
        Assert.Throws<ArgumentException>(() => clip.Apply(other, 0f));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The tolerance absorbs the rounding that sines and cosines leave. A NaN coordinate fails
        // too, since the comparison is then false.
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
