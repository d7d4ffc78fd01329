using System.Reflection;
using Brimvale.Engine;
using Brimvale.Game.Entities;
using CsCheck;

namespace Brimvale.Tests.Game.Entities;

/// <summary>
/// The animation-state tests (attacking, running, standing, falling, guarding) keep their answer for the
/// clip a track plays; they must answer as the lists and the clip say now, whatever was asked before. So must
/// the pick of a run or stand name, which keeps the clip's when its set names it.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class UnitClipNameTests : IDisposable
{
    private readonly UnitStepBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // One step of a script: what to do (play on track 0, play on track 1, replace a list), which name or
    // list, a subset mask for a replaced list, and where in the clip to put the track.
    private static readonly Gen<(int Kind, int Pick, int Mask, float At)[]> Scripts =
        Gen.Select(Gen.Int[0, 2], Gen.Int[0, 63], Gen.Int[0, 255], Gen.Float[0f, 1.2f]).Array[1, 30];

    [Theory]
    [InlineData("Units/Miner")]
    [InlineData("Units/Hacklor")]
    [InlineData("Units/Pikeholt")]
    public void Every_test_answers_from_the_lists_and_clips_as_they_are_now_after_any_plays_and_list_swaps(string template)
    {
        var u = _bed.Spawn(_bed.Friendly, 0f, template: template);
        var rig = u.skeletonAnimation!.SkeletonData;
        string[] names = AllListed(u).Distinct().Where(n => rig.FindAnimation(n) != null).ToArray();
        Assert.NotEmpty(names);
        var original = Lists(u).Select(l => l.Get()).ToArray();

        Scripts.Sample(script =>
        {
            var lists = Lists(u);
            for (int i = 0; i < lists.Length; i++) lists[i].Set(original[i]);
            foreach (var (kind, pick, mask, at) in script)
            {
                if (kind == 2)
                {
                    // a new array each time, as kinds swap their sets
                    var l = lists[pick % lists.Length];
                    l.Set(names.Where((_, j) => (mask >> (j % 8) & 1) == 1).ToArray());
                }
                else
                {
                    var e = u.PlayAnimation(names[pick % names.Length], false, 1f, kind, false, true)!;
                    e.TrackTime = at * e.AnimationEnd;
                }
                AnswersMatch(u);
                PicksMatch(u, seed: pick + 64 * mask);
            }
        }, iter: 60, threads: 1); // one unit and one runtime: samples must not run at once
    }

    // The kinds' tests of a single clip name (the mage's stun and summon, the giant's stun, the healer's heal
    // cast) keep their answer for the clip as well; a name replaced by another, or emptied, is asked afresh.
    private static readonly Gen<(int Kind, int Pick, int Slot, float At)[]> NamedScripts =
        Gen.Select(Gen.Int[0, 1], Gen.Int[0, 63], Gen.Int[0, 7], Gen.Float[0f, 1.2f]).Array[1, 30];

    [Theory]
    [InlineData("Units/Sorcelus")]
    [InlineData("Units/Giant")]
    [InlineData("Units/Mendra")]
    public void The_kinds_named_clip_tests_answer_from_the_names_as_they_are_now_after_any_plays_and_renames(string template)
    {
        var u = _bed.Spawn(_bed.Friendly, 0f, template: template);
        var rig = u.skeletonAnimation!.SkeletonData;
        var named = NamedFields(u);
        var original = named.Select(f => f.Get()).ToArray();
        // copies, so a rename is never the very string it replaces
        string[] names = original.Concat(u.attackAnimations).Concat(u.standAnimations).Distinct()
            .Where(n => rig.FindAnimation(n) != null).Select(n => new string(n.AsSpan())).ToArray();
        Assert.NotEmpty(names);

        NamedScripts.Sample(script =>
        {
            for (int i = 0; i < named.Length; i++) named[i].Set(original[i]);
            foreach (var (kind, pick, slot, at) in script)
            {
                if (kind == 1)
                {
                    // one name in eight is emptied, as a template without that move has it
                    named[pick % named.Length].Set(slot == 0 ? "" : names[(pick + slot) % names.Length]);
                }
                else
                {
                    var e = u.PlayAnimation(names[pick % names.Length], false, 1f, 0, false, true)!;
                    e.TrackTime = at * e.AnimationEnd;
                }
                var body = u.skeletonAnimation!.AnimationState.GetCurrent(0);
                string b = body?.AnimationName ?? "";
                float t = body?.AnimationTime ?? 0f, end = body?.AnimationEnd ?? 0f;
                bool Below(string name, float fraction) => body != null && name.Length > 0 && b == name && t < fraction * end;
                bool attack = body != null && u.attackAnimations.Contains(b) && t < 0.8f * end;
                bool expected = u switch
                {
                    Sorcelus m => attack || Below(m.stunAnimation, 0.9f) || Below(m.summonAnimation, 0.9f),
                    Giant g => attack || Below(g.stunAnimation, 0.9f),
                    Mendra h => attack || Below(h.healingAnimation, Mendra.HealCastFraction),
                    _ => throw new InvalidOperationException(template),
                };
                Assert.Equal(expected, u.IsAttacking(false));
                if (u is Mendra healer) Assert.Equal(Below(healer.healingAnimation, Mendra.HealCastFraction), healer.IsCastingHeal());
            }
        }, iter: 60, threads: 1); // one unit and one runtime: samples must not run at once
    }

    private sealed record NameField(Func<string> Get, Action<string> Set);

    private static NameField[] NamedFields(Unit u) => u switch
    {
        Sorcelus m => [new(() => m.stunAnimation, v => m.stunAnimation = v), new(() => m.summonAnimation, v => m.summonAnimation = v)],
        Giant g => [new(() => g.stunAnimation, v => g.stunAnimation = v)],
        Mendra h => [new(() => h.healingAnimation, v => h.healingAnimation = v)],
        _ => [],
    };

    // What each test must say, read from the lists as they are now.
    private static void AnswersMatch(Unit u)
    {
        var state = u.skeletonAnimation!.AnimationState;
        var body = state.GetCurrent(0);
        var upper = state.GetCurrent(1);
        string b = body?.AnimationName ?? "", up = upper?.AnimationName ?? "";
        float t = body?.AnimationTime ?? 0f, end = body?.AnimationEnd ?? 0f;

        Assert.Equal(body != null && (u.runAnimations.Contains(b) || u.runWhileBlockingAnimations.Contains(b)), u.IsRunning());
        Assert.Equal(body != null && (u.standAnimations.Contains(b) || u.transitionToStandAnimations.Contains(b)), u.IsInStandAnimation());
        Assert.Equal(body != null && (u.fallAnimations.Contains(b) || u.fallLongAnimations.Contains(b)) && t < 0.9f * end, u.IsFalling());
        Assert.Equal(upper != null && u.blockAnimations.Contains(up) && t < 0.9f * upper.AnimationEnd, u.IsInBlockAnimation());
        Assert.Equal(upper != null && u.blockAnimations.Contains(up), u.CanBlockAttack());

        bool attackSet = u.attackAnimations.Contains(b) || u.attackAnimationsSecondLine.Contains(b) || u.attackWhileBlockingAnimations.Contains(b);
        bool attacking = u switch
        {
            Hacklor h => body != null && (attackSet || h.jumpAttackAnimations.Contains(b)) && t < Hacklor.JumpAttackFraction * end,
            Pikeholt p => body != null && (attackSet || b == p.spearThrowAnimation || p.headButtAnimations.Contains(b)) && t < 0.95f * end,
            _ => body != null && attackSet && t < 0.999f * end,
        };
        Assert.Equal(attacking, u.IsAttacking(false));
        // the kinds' own lists are kept beside the base ones, about the same clip
        if (u is Miner m) Assert.Equal(body != null && m.mineAnimations.Contains(b) && t < Miner.MiningFraction * end, m.IsMining());
        if (u is Pikeholt ph) Assert.Equal(body != null && ph.headButtAnimations.Contains(b) && t < 0.95f * end, ph.IsInHeadButtAnimation());
    }

    private static readonly MethodInfo KeepOrPick = typeof(Unit).GetMethod("KeepOrPick", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly Type SlotType = typeof(Unit).GetNestedType("BodyClipList", BindingFlags.NonPublic)!;

    // The run and stand picks say and draw what the set read afresh gives: the body's name when a set of several
    // names it, else a uniform draw from the set (none from an empty one).
    private static void PicksMatch(Unit u, int seed)
    {
        var body = u.skeletonAnimation!.AnimationState.GetCurrent(0);
        (string[] Set, string Slot)[] picks =
        [
            (u.runAnimations, "Run"), (u.standAnimations, "Stand"),
            (u.runWhileBlockingAnimations, "RunWhileBlocking"), (u.standWhileBlockingAnimations, "StandWhileBlocking"),
        ];
        foreach (var (set, slot) in picks)
        {
            var twin = new RandomGenerator(seed);
            string expected = set.Length > 1 && body != null && set.Contains(body.AnimationName) ? body.AnimationName
                : set.Length == 0 ? "" : set[twin.Range(0, set.Length)] ?? "";
            u.Rng.Reseed(seed);
            var picked = (string)KeepOrPick.Invoke(u, [set, Enum.Parse(SlotType, slot)])!;
            Assert.Equal(expected, picked);
            Assert.Equal(twin.NextUInt(), u.Rng.NextUInt());
        }
    }

    private sealed record ListField(Func<string[]> Get, Action<string[]> Set);

    private static ListField[] Lists(Unit u)
    {
        var lists = new List<ListField>
        {
            new(() => u.attackAnimations, v => u.attackAnimations = v),
            new(() => u.attackAnimationsSecondLine, v => u.attackAnimationsSecondLine = v),
            new(() => u.runAnimations, v => u.runAnimations = v),
            new(() => u.standAnimations, v => u.standAnimations = v),
            new(() => u.fallAnimations, v => u.fallAnimations = v),
            new(() => u.blockAnimations, v => u.blockAnimations = v),
        };
        if (u is Hacklor h) lists.Add(new(() => h.jumpAttackAnimations, v => h.jumpAttackAnimations = v));
        if (u is Miner m) lists.Add(new(() => m.mineAnimations, v => m.mineAnimations = v));
        if (u is Pikeholt p) lists.Add(new(() => p.headButtAnimations, v => p.headButtAnimations = v));
        return lists.ToArray();
    }

    private static IEnumerable<string> AllListed(Unit u) =>
        u.attackAnimations.Concat(u.attackAnimationsSecondLine).Concat(u.attackWhileBlockingAnimations).Concat(u.runAnimations)
            .Concat(u.runWhileBlockingAnimations).Concat(u.standAnimations).Concat(u.transitionToStandAnimations)
            .Concat(u.fallAnimations).Concat(u.fallLongAnimations).Concat(u.blockAnimations).Concat(u.idleAnimations)
            .Concat(u switch
            {
                Hacklor h => h.jumpAttackAnimations,
                Miner m => m.mineAnimations,
                Pikeholt p => [.. p.headButtAnimations, p.spearThrowAnimation],
                _ => [],
            });
}
