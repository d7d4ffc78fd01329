/*
 * Supplies the animation tests with a small rig in JSON and the objects that play it. Make parses
 * the rig through Data and builds a skeleton and an animation state over the same data;
 * ArmRotation then applies the state and reads one bone back. Expected values in the tests come
 * straight from the clip lengths, keys, event times and mixes written here, so changing a number
 * in the rig changes what those tests must assert.
 */
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

/// <summary>A tiny rig with clips whose poses and events are easy to reason about.</summary>
internal static class AnimationFixture
{
    // "arm" points along +x from the root with length 1; clips rotate it so its tip tells the pose.
    public const string Rig = """
    {
      "defaultMix": 0.2,
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "length": 1 },
        { "name": "forearm", "parent": "arm", "x": 1, "length": 1 },
        { "name": "leg", "parent": "root", "rotation": -90, "length": 1 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "torso" },
        { "name": "weapon", "bone": "forearm", "attachment": "sword" },
        { "name": "helm", "bone": "root" },
        { "name": "bag", "bone": "root", "attachment": "bag" }
      ],
      "skins": {
        "default": {
          "body": { "torso": { "shape": "limb" } },
          "weapon": { "sword": {}, "spear": {} },
          "helm": { "helmet": {}, "crown": { "colour": "#ffcc00" } }
        },
        "gold": { "weapon": { "sword": { "colour": "#ffd700" } }, "bag": { "bag": { "shape": "gold_bag" } } }
      },
      "mixes": [ { "from": "Walk", "to": "Swing", "duration": 0.5 } ],
      "animations": {
        "Walk": {
          "duration": 1,
          "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 80 } ] } },
          "events": [ { "time": 0.75, "name": "Step" }, { "time": 0.25, "name": "Step" } ]
        },
        "Swing": {
          "duration": 0.5,
          "bones": { "arm": { "rotate": [ { "time": 0, "angle": 90 } ] } },
          "events": [ { "time": 0.3, "name": "Hit", "string": "Swoosh\n", "int": 3, "float": 0.5 } ]
        },
        "Raise": {
          "duration": 1,
          "bones": {
            "forearm": { "rotate": [ { "time": 0, "angle": 90 } ] },
            "leg": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 2, "y": 4 } ] }
          },
          "events": [ { "time": 0, "name": "Start" }, { "time": 0.5, "name": "Cast" } ]
        }
      }
    }
    """;

    public static SkeletonData Data() => SkeletonLoader.ReadRig("Fixture", Rig, "Fixture.json");

    /// <summary>
    /// Both objects share one SkeletonData, so the clips the state plays refer to the bones the
    /// skeleton has. The mix table is created anew per call, so a test that changes a mix does not
    /// affect the next.
    /// </summary>
    public static (Skeleton Skeleton, AnimationState State) Make()
    {
        var data = Data();
        return (new Skeleton(data), new AnimationState(new AnimationStateData(data)));
    }

    /// <summary>Applies the state and returns the arm bone's local rotation.</summary>
    public static float ArmRotation(this AnimationState state, Skeleton skeleton)
    {
        // Applying comes first, since Update alone does not pose the skeleton. The arm has no
        // rotation of its own in the rig, so the result is the blended clip angle: Walk alone at
        // 0.5 s gives 40.
        state.Apply(skeleton);
        return skeleton.FindBone("arm")!.Rotation;
    }
}
