/*
 * Checks the two routes to a bone's local pose against each other. Two skeletons of one inline rig
 * go through the same list of times, one by applying the whole clip, the other by posing each bone
 * index separately, and their local fields are compared as raw bits. Neither skeleton is reset
 * between times, so a difference at one time could carry into the later ones.
 */
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

/// <summary>
/// A bone posed from its clip on its own (as a follower's chain is) ends bit for bit as applying the whole clip
/// leaves it, for bones keyed by several timelines of every property and curve, at every kind of time and weight.
/// </summary>
public class ClipOnOneBoneTests
{
    /// <summary>
    /// The clip names tail before its parent and leaves bare without keys, so timeline order does
    /// not follow bone order and one bone must come through untouched. Held keys only busy's
    /// translation.
    /// </summary>
    private const string Rig = """
    {
      "bones": [
        { "name": "root" },
        { "name": "busy", "parent": "root", "x": 0.5, "rotation": 12, "scaleX": 1.5 },
        { "name": "bare", "parent": "root", "y": 2 },
        { "name": "tail", "parent": "busy", "scaleY": 0.75 }
      ],
      "animations": {
        "Busy": {
          "duration": 2,
          "bones": {
            "tail": { "scale": [ { "time": 0, "x": 1, "y": 1, "curve": "ease" }, { "time": 2, "x": 0.5, "y": 3 } ] },
            "busy": {
              "rotate": [ { "time": 0.1, "angle": 10 }, { "time": 0.4, "angle": -30, "curve": "stepped" }, { "time": 0.9, "angle": 200, "curve": "ease" },
                          { "time": 1.3, "angle": 45 }, { "time": 1.31, "angle": 50 }, { "time": 1.8, "angle": -170 } ],
              "translate": [ { "time": 0, "x": 1, "y": -1, "curve": "stepped" }, { "time": 1, "x": 3, "y": 0.25 }, { "time": 1.5, "x": -2, "y": 7 } ],
              "scale": [ { "time": 0.5, "x": 2, "y": 0.5 } ]
            },
            "root": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 2, "x": 4, "y": -4 } ] }
          }
        },
        "Held": { "duration": 1, "bones": { "busy": { "translate": [ { "time": 0, "x": 9, "y": 9 } ] } } }
      }
    }
    """;

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.4f, 1f, true)]
    [InlineData(0f, 0.7f, true)]
    public void A_bone_posed_on_its_own_ends_as_the_whole_clip_leaves_it(float alpha, float heldAlpha, bool held)
    {
        var data = SkeletonLoader.ReadRig("Busy", Rig, "Busy.json");
        var clip = data.FindAnimation("Busy")!;
        // Null in the rows where both weights are equal. With Held present they differ (0.4 and 1,
        // 0 and 0.7), so mixing them up can show.
        var heldBy = held ? data.FindAnimation("Held") : null;
        var whole = new Skeleton(data);
        var alone = new Skeleton(data);
        // Before the first key, on keys, inside the narrow gap from 1.3 to 1.31, and past the
        // duration of 2.
        float[] times = [-1f, 0f, 0.1f, 0.25f, 0.4f, 0.6f, 0.9f, 1.1f, 1.305f, 1.31f, 1.5f, 1.8f, 1.95f, 2f, 3f];
        foreach (float time in times)
        {
            // over a pose left by the time before, so that weights below 1 blend from something
            clip.ApplyCore(whole, time, false, alpha, heldAlpha, heldBy);
            float clipTime = clip.ClipTime(time, false);
            // ApplyToBone takes the clip time already worked out, unlike ApplyCore, and writes the
            // array element itself through the ref.
            for (int i = 0; i < alone.PoseArray.Length; i++) clip.ApplyToBone(ref alone.PoseArray[i], alone.SetupArray[i], i, clipTime, alpha, heldAlpha, heldBy);
            for (int i = 0; i < whole.BoneArray.Length; i++)
            {
                BonePose w = whole.PoseArray[i], a = alone.PoseArray[i];
                float[] expected = [w.X, w.Y, w.Rotation, w.ScaleX, w.ScaleY];
                float[] actual = [a.X, a.Y, a.Rotation, a.ScaleX, a.ScaleY];
                Assert.True(expected.Select(BitConverter.SingleToInt32Bits).SequenceEqual(actual.Select(BitConverter.SingleToInt32Bits)),
                    $"{whole.BoneArray[i].Name} at {time}: [{string.Join(", ", actual)}], the whole clip [{string.Join(", ", expected)}]");
            }
        }
    }
}
