using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>When the sword infantry's AI launches a jump attack.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class HacklorAiTests : IDisposable
{
    private readonly UnitStepBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // A sword unit at x = 0 running at `speed`, and its target: standing still at rest 1.05 (0.7 of the reach)
    // beyond where the unit will be a second from now, unless the case shifts it.
    private (Hacklor Unit, HacklorAi Ai) Runner(float speed, float targetShift, float depthGap, int column, float targetSpeed = 0f)
    {
        var h = Assert.IsType<Hacklor>(_bed.Spawn(_bed.Friendly, 0f));
        var target = _bed.Spawn(_bed.Enemy, speed + 1.05f + targetShift, UnitStepBed.MidY + depthGap);
        h.rigidbody2d!.Velocity = new Vector2(speed, 0f);
        target.rigidbody2d!.Velocity = new Vector2(targetSpeed, 0f);
        var ai = new HacklorAi(h) { target = target, colInFormation = column };
        h.ai = ai;
        return (h, ai);
    }

    [Theory]
    [InlineData(3f, 0f, 0f, 0, true)]
    [InlineData(3f, 0f, 0f, 1, true)]      // the second line jumps too
    [InlineData(3f, 0f, 0f, 2, false)]     // the third line never does
    [InlineData(2f, 0f, 0f, 0, false)]     // running no faster than 2
    [InlineData(2.5f, 0f, 0f, 0, true)]
    [InlineData(3f, 0.04f, 0f, 0, true)]
    [InlineData(3f, 0.06f, 0f, 0, false)]  // a second from now the unit is not yet at its spot
    [InlineData(3f, -0.06f, 0f, 0, false)]
    [InlineData(3f, 0f, 0.25f, 0, true)]
    [InlineData(3f, 0f, 0.35f, 0, false)]  // the target is off its depth
    public void A_front_sword_unit_jumps_when_its_run_brings_it_to_its_attack_spot_a_second_from_now(float speed, float shift,
        float depthGap, int column, bool jumps)
    {
        var (_, ai) = Runner(speed, shift, depthGap, column);
        Assert.Equal(jumps, ai.ShouldJumpAttack());
    }

    [Fact]
    public void The_spot_is_led_by_the_targets_own_run_and_no_jump_without_abilities_or_a_target()
    {
        // Coming the other way at 1, the target takes 0.8 off the spot.
        var (h, ai) = Runner(3f, 0.8f, 0f, 0, targetSpeed: -1f);
        Assert.True(ai.ShouldJumpAttack());

        h.isAbleToUseAbilities = false;
        Assert.False(ai.ShouldJumpAttack());
        h.isAbleToUseAbilities = true;
        ai.target = null;
        Assert.False(ai.ShouldJumpAttack());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // a unit the level holds still makes no move at all
    public void The_ais_step_launches_the_jump_before_its_usual_decisions(bool aiDisabled, bool jumps)
    {
        var (h, ai) = Runner(3f, 0f, 0f, 0);
        h.Init(_bed.Friendly);
        h.ai = ai;
        h.IsAiDisabled = aiDisabled;
        h.rigidbody2d!.Velocity = new Vector2(3f, 0f);
        h.lastJumpAttack = -100f;

        ai.Update();

        Assert.Equal(jumps, h.IsInJumpAttack());
        Assert.Equal(jumps ? Time.Now : -100f, h.lastJumpAttack);
    }
}
