using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Selection = Brimvale.Game.UserInterface;

namespace Brimvale.Tests.Game;

/// <summary>
/// What a unit or a level finds in the holder it keeps (<see cref="Unit.Battle"/>, <see cref="Level.Battle"/>,
/// which their steps read) is what <see cref="Level.Instance"/>, <see cref="GameController.Instance"/> and
/// <see cref="Selection.instance"/> say, however and whenever they were set.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class BattleStaticsTests
{
    private static void AssertAgrees(BattleStatics kept)
    {
        Assert.Same(Level.Instance, kept.Level);
        Assert.Same(GameController.Instance, kept.Controller);
        Assert.Same(Selection.instance, kept.Selection);
    }

    // made on an inactive object: its own set-up never runs
    private static T Inert<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    private static void ClearStatics()
    {
        Level.Instance = null;
        GameController.Instance = null;
        Selection.instance = null;
    }

    [Fact]
    public void A_unit_and_a_level_find_what_the_statics_say_across_levels_runtimes_and_threads()
    {
        try
        {
            Unit early;
            Level first;
            using (new Runtime(seed: 1))
            {
                // made before the battle's objects exist
                early = new GameObject("Early").AddComponent<Unit>();
                AssertAgrees(early.Battle);
                Level.Instance = first = Inert<Level>();
                GameController.Instance = Inert<GameController>();
                Selection.instance = Inert<Selection>();
                AssertAgrees(early.Battle);
                AssertAgrees(first.Battle);
                // a level replaced
                Level.Instance = Inert<Level>();
                Assert.NotSame(first, early.Battle.Level);
                AssertAgrees(early.Battle);
                AssertAgrees(first.Battle);
                first = Level.Instance;
            }

            // a runtime made after: the statics keep the last battle's objects until set, for old and new objects
            using (new Runtime(seed: 2))
            {
                var later = new GameObject("Later").AddComponent<Unit>();
                Assert.Same(first, later.Battle.Level);
                AssertAgrees(later.Battle);
                Level.Instance = Inert<Level>();
                AssertAgrees(later.Battle);
                AssertAgrees(early.Battle);
                AssertAgrees(first.Battle);

                // another thread's statics are its own, and leave this thread's as they were; a copy made there of
                // a unit made here takes that thread's holder, not the original's
                var template = Inert<Unit>();
                Level? otherLevel = null;
                bool otherAgreed = false;
                Exception? failed = null;
                var thread = new Thread(() =>
                {
                    try
                    {
                        using var c = new Runtime(seed: 3);
                        var unit = new GameObject("Other").AddComponent<Unit>();
                        otherAgreed = unit.Battle.Level == null && !ReferenceEquals(unit.Battle, later.Battle);
                        Level.Instance = otherLevel = Inert<Level>();
                        otherAgreed &= ReferenceEquals(unit.Battle.Level, otherLevel) && ReferenceEquals(otherLevel.Battle, unit.Battle);
                        var copy = GameObject.Instantiate(template);
                        otherAgreed &= ReferenceEquals(copy.Battle, unit.Battle) && !ReferenceEquals(copy.Battle, template.Battle);
                        ClearStatics();
                    }
                    catch (Exception e)
                    {
                        failed = e;
                    }
                });
                thread.Start();
                thread.Join();
                if (failed != null) throw new Xunit.Sdk.XunitException($"on the other thread: {failed}");
                Assert.True(otherAgreed);
                Assert.NotNull(otherLevel);
                Assert.NotSame(otherLevel, Level.Instance);
                AssertAgrees(later.Battle);

                ClearStatics();
                AssertAgrees(later.Battle);
                AssertAgrees(early.Battle);
            }
        }
        finally
        {
            ClearStatics();
        }
    }
}
