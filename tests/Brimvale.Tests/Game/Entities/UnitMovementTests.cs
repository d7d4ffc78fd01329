/*
 * Exercises a unit's movement and its visible state by spawning it on a UnitStepBed, giving it
 * orders or writing its fields directly, stepping the bed, and then reading velocity, position,
 * drag, facing, colliders or animation tracks. An order shows in the velocity only after a step,
 * so the tests order first, step, then assert. Several tests also put a level, a controller or a
 * time scale into static members that the units consult. That shared state is why the class
 * belongs to a collection, whose tests xUnit runs one after another.
 */
using System.Numerics;
using System.Reflection;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Entities;

/// <summary>Run orders, drag, facing, the field's bounds, walls and barricades, collider modes and the end of a battle.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class UnitMovementTests : IDisposable
{
    private const float Top = BattlefieldPresenter.BattlefieldTop;
    private const float Bottom = BattlefieldPresenter.BattlefieldBottom;

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// starts on its own bed and disposes it afterwards.
    /// </summary>
    private readonly UnitStepBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static Vector2 Velocity(Unit u) => u.rigidbody2d!.Velocity;

    [Theory]
    [InlineData(0f, 30f, 1f)]
    [InlineData(-20f, 0f, -1f)]
    [InlineData(20f, -5f, 1f)]
    public void A_run_order_that_asks_to_face_sets_the_intended_direction_by_the_sign_of_x(float x, float y, float expected)
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        // Starting from the opposite direction means the assertion can pass only if Run writes the
        // field. The row with x = 0 expects 1, so zero counts as facing right.
        u.intendedRunDirection = -expected;
        u.Run(x, y, true);
        Assert.Equal(expected, u.intendedRunDirection);
        Assert.Equal(Time.Now, u.lastRunCommand);
    }

    [Fact]
    public void The_run_force_is_capped_at_the_run_power_and_the_depth_part_is_weaker()
    {
        var a = _bed.Spawn(_bed.Friendly, -2f);
        var b = _bed.Spawn(_bed.Friendly, 2f);
        _bed.StepPhysicsFrame();
        a.Run(a.runPower, a.runPower, true);
        // This order asks for a thousand times the cap on both axes, yet must end with the same
        // velocity as the order that asks for exactly the cap. With equal requests the depth speed
        // is the along-field speed divided by 1.5.
        b.Run(a.runPower * 1000f, a.runPower * 1000f, true);
        _bed.StepPhysicsFrame();

        Assert.Equal(Velocity(a).X, Velocity(b).X, 4);
        Assert.Equal(Velocity(a).Y, Velocity(b).Y, 4);
        Assert.True(Velocity(a).X > 0f);
        Assert.Equal(Velocity(a).X / 1.5f, Velocity(a).Y, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_order_into_a_depth_edge_moves_only_along_the_field(bool atTop)
    {
        // The unit starts 0.03 inside the edge and is ordered outward. Only the depth part of the
        // order may be dropped; the part along the field still has to give speed.
        float y = atTop ? Top - 0.03f : Bottom + 0.03f;
        var u = _bed.Spawn(_bed.Friendly, 0f, y);
        _bed.StepPhysicsFrame();
        u.Run(u.runPower, atTop ? u.runPower : -u.runPower, true);
        _bed.StepPhysicsFrame();
        Assert.True(Velocity(u).X > 0f);
        Assert.Equal(0f, Velocity(u).Y);
    }

    [Fact]
    public void A_unit_that_cannot_run_ignores_run_orders()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        u.timeStunnedTill = Time.Now + 5f;
        // The stamp must stay untouched as well as the velocity, because UpdateDrag works from the
        // time of the last run order and a refused order would otherwise lower the drag.
        float before = u.lastRunCommand;
        u.Run(50f, 0f, true);
        _bed.StepPhysicsFrame();
        Assert.Equal(before, u.lastRunCommand);
        Assert.Equal(Vector2.Zero, Velocity(u));
    }

    [Fact]
    public void A_reaped_unit_ignores_run_orders_and_is_pulled_toward_the_enemy_each_step()
    {
        var u = _bed.Spawn(_bed.Enemy, 0f);
        _bed.StepPhysicsFrame();
        // Called with an argument, this sets the state. An enemy unit's foes stand at negative x,
        // so the pull must give negative speed although the order below asks for +50.
        u.IsBeingReaped(true);
        u.Run(50f, 0f, true);
        _bed.StepPhysicsFrame();
        Assert.True(Velocity(u).X < 0f); // toward the friendly side, against the order
        Assert.Equal(-1f, u.intendedRunDirection);
    }

    [Theory]
    [InlineData(1, 11f)]
    [InlineData(-1, -11f)]
    public void A_unit_beyond_the_enemy_wall_limit_is_put_back_on_it_with_no_speed_in_the_same_step(int direction, float x)
    {
        var team = direction == 1 ? _bed.Friendly : _bed.Enemy;
        var u = _bed.Spawn(team, x);
        u.rigidbody2d!.Velocity = new Vector2(3f * direction, 0.5f);
        _bed.StepPhysicsFrame();

        // The limit is the same distance from the centre for both armies, mirrored by direction.
        // The unit starts past it with outward and depth speed, and both parts must be gone after
        // one step.
        float limit = direction * (UnitStepBed.WallX - Unit.ENEMY_WALL_STOP_DISTANCE);
        Assert.Equal(limit, u.transform.Position.X, 4);
        Assert.Equal(Vector2.Zero, Velocity(u));
    }

    [Fact]
    public void A_frozen_unit_is_held_where_it_is_however_far_it_went()
    {
        // The test above shows that x = 11 is already past the wall limit, so an unfrozen unit at
        // 11.5 would be put back. The reaping adds a pull as well, and the freeze has to hold
        // against both.
        var u = _bed.Spawn(_bed.Friendly, 11.5f);
        u.Freeze();
        u.IsBeingReaped(true);
        _bed.StepPhysicsFrame();
        Assert.Equal(11.5f, u.transform.Position.X, 3);
    }

    [Theory]
    [InlineData(1, 4.5f, 5f - 1.25f)]
    [InlineData(1, 5.5f, 5f + 1.25f)]
    [InlineData(-1, 4.5f, 5f - 1.25f)]
    [InlineData(-1, 5.9f, 5f + 1.25f)]
    public void A_unit_of_either_army_inside_a_barricade_is_pushed_to_the_nearer_side(int direction, float x, float expectedX)
    {
        // The barricade stands at 5 and pushes units out to 1.25 on either side. A unit at 4.5 is
        // left of the centre and lands on 3.75; one at 5.5 lands on 6.25. The army's direction
        // plays no part in the choice.
        var barricade = _bed.Spawn(null, 5f, template: "Units/Barricade").GetComponent<Barricade>()!;
        var gc = new GameObject("Controller");
        // Deactivated before the component is added, so the controller is only there to be asked
        // for its barricades and is not stepped itself.
        gc.SetActive(false);
        var controller = gc.AddComponent<GameController>();
        var barricades = new Barricades(controller);
        barricades.barricades.Add(barricade);
        // Reflection can write the property even where its setter is not public. The list has to
        // be in place before the step, since the unit reaches the barricades through
        // GameController.Instance.
        typeof(GameController).GetProperty(nameof(GameController.Barricades))!.SetValue(controller, barricades);
        GameController.Instance = controller;

        var u = _bed.Spawn(direction == 1 ? _bed.Friendly : _bed.Enemy, x);
        u.rigidbody2d!.Velocity = new Vector2(direction, 0f);
        _bed.StepPhysicsFrame();

        Assert.Equal(expectedX, u.transform.Position.X, 4);
        Assert.Equal(Vector2.Zero, Velocity(u));
    }

    [Theory]
    [InlineData(5f, false, "static")]
    [InlineData(0.5f, false, "stopping")]
    [InlineData(0f, false, "running")]
    [InlineData(0f, true, "slowed")]
    public void The_drag_follows_the_time_since_the_last_run_order(float secondsSinceOrder, bool slowed, string expected)
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        // Three different values, so the resulting drag tells which branch was taken.
        u.stoppingDrag = 6f;
        u.runningDrag = 2f;
        u.staticDrag = 10f;
        _bed.Tick();
        // Back-dating the stamp stands for waiting: 5 seconds without an order gives the static
        // drag, half a second the stopping drag, and none the running drag.
        u.lastRunCommand = Time.Now - secondsSinceOrder;
        if (slowed)
        {
            // The flag goes together with an end time still ahead, so the slow is in force when
            // the drag is worked out. The running drag of 2 is then multiplied by the slow factor.
            u.hasBeenSlowed = true;
            u.timeSlowStops = Time.Now + 10f;
        }
        u.UpdateDrag();
        float want = expected switch
        {
            "static" => 10f,
            "stopping" => 6f,
            "running" => 2f,
            _ => 2f * Unit.SLOWED_DRAG_FACTOR,
        };
        Assert.Equal(want, u.rigidbody2d!.LinearDrag, 4);
    }

    [Fact]
    public void A_stunned_unit_gets_its_running_drag_and_a_blocking_one_its_blocking_drag()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        _bed.Tick();
        // An order given just now would by itself give the running drag, so reading 7 shows that
        // blocking comes before running.
        u.lastRunCommand = Time.Now;
        u.blockingDrag = 7f;
        u.blockTime = Time.Now;
        u.UpdateDrag();
        Assert.Equal(7f, u.rigidbody2d!.LinearDrag);

        // An order 5 seconds old would give the static drag, and blockTime still equals the
        // current time because no step has passed. The stun therefore has to outrank both to give
        // the running drag.
        u.lastRunCommand = Time.Now - 5f;
        u.timeStunnedTill = Time.Now + 1f;
        u.UpdateDrag();
        Assert.Equal(u.runningDrag, u.rigidbody2d.LinearDrag);
    }

    [Fact]
    public void A_body_past_a_depth_edge_is_put_on_it_with_its_speed_turned_along_the_field()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f, Top + 0.5f);
        // The speed is 5, from 3 and 4. Merely dropping the depth part would leave -3, so a result
        // below -4 proves that the whole speed was turned along the field, keeping the sign of x.
        u.rigidbody2d!.Velocity = new Vector2(-3f, 4f);
        u.lastRunCommand = Time.Now; // keep the running drag low so the speed is easy to follow
        _bed.Tick();

        Assert.Equal(Top, u.transform.Position.Y, 4);
        Assert.True(Velocity(u).X < -4f); // the whole speed, 5 before drag, now runs along -x
        Assert.Equal(0f, Velocity(u).Y);
    }

    [Fact]
    public void While_paused_a_unit_only_keeps_within_the_depth_band_and_updates_its_drag()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f, Bottom - 0.4f);
        _bed.Tick();
        var figureScale = u.skeletonAnimation!.transform.LocalScale;
        // The stale order calls for the static drag, which must be applied even while paused. The
        // new facing on the next line would mirror the figure, and that must wait until time runs
        // again.
        u.lastRunCommand = Time.Now - 5f;
        u.directionFacing = -1f;
        Time.TimeScale = 0f;
        _bed.Tick();

        Assert.Equal(Bottom, u.transform.Position.Y, 4);
        Assert.Equal(u.staticDrag, u.rigidbody2d!.LinearDrag);
        Assert.False(u.skeletonAnimation.Skeleton.FlipX); // facing is not redrawn while paused
        Assert.Equal(figureScale, u.skeletonAnimation.transform.LocalScale);
    }

    [Fact]
    public void The_figure_is_mirrored_exactly_while_the_unit_faces_left_and_a_stunned_unit_does_not_turn()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        u.FaceDirection(-1);
        _bed.Tick();
        Assert.Equal(-1f, u.directionFacing);
        Assert.Equal(-1f, u.intendedRunDirection);
        Assert.True(u.skeletonAnimation!.Skeleton.FlipX);

        // The unit was turned left first so that the refused turn is visible: both the facing and
        // the mirroring must keep their earlier state.
        u.timeStunnedTill = Time.Now + 1f;
        u.FaceDirection(1);
        _bed.Tick();
        Assert.Equal(-1f, u.directionFacing);
        Assert.True(u.skeletonAnimation.Skeleton.FlipX);
    }

    [Fact]
    public void A_running_unit_turns_to_face_its_way()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        _bed.StepPhysicsFrame();
        // The order is renewed before each step, and the facing is read only after all ten, so a
        // turn on the very first step is not required.
        for (int i = 0; i < 10; i++)
        {
            u.Run(-u.runPower, 0f, true);
            _bed.StepPhysicsFrame();
        }
        Assert.Equal(-1f, u.directionFacing);
        Assert.True(u.skeletonAnimation!.Skeleton.FlipX);
    }

    [Fact]
    public void Behind_its_wall_a_unit_is_sent_forward_unless_it_rests_there_garrisoned()
    {
        // Two units past the enemy's own wall, with no order given, so any speed comes from their
        // own step. Forward for this army is negative x, and the garrison flag is the only
        // difference between them.
        var walking = _bed.Spawn(_bed.Enemy, UnitStepBed.WallX + 2f);
        var garrisoned = _bed.Spawn(_bed.Enemy, UnitStepBed.WallX + 2f);
        garrisoned.isGarrisoned = true;
        _bed.StepPhysicsFrame();
        _bed.StepPhysicsFrame();

        Assert.True(Velocity(walking).X < 0f);
        Assert.Equal(-1f, walking.intendedRunDirection);
        Assert.Equal(0f, Velocity(garrisoned).X);
    }

    [Fact]
    public void Without_the_selection_input_a_unit_neither_keeps_to_the_walls_nor_animates()
    {
        Brimvale.Game.UserInterface.instance = null;
        // x = 20 lies far past the limit that would otherwise put the unit back, so an unchanged
        // position shows that the wall check did not run.
        var u = _bed.Spawn(_bed.Friendly, 20f);
        _bed.StepPhysicsFrame();
        Assert.Equal(20f, u.transform.Position.X, 4);
    }

    [Fact]
    public void The_main_collider_serves_only_until_the_first_frame()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        // Read before any Tick, because the first one switches this collider off. From then on the
        // box or the body colliders take over, as the next test shows.
        Assert.True(u.collider2d!.Enabled);
        _bed.Tick();
        Assert.False(u.collider2d.Enabled);
    }

    [Fact]
    public void Units_away_from_danger_use_their_box_and_one_shot_at_uses_its_body_colliders()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        _bed.Tick();
        Assert.True(u.isInSimpleColliderMode);
        Assert.True(u.boxCollider2d!.Enabled);
        // Assert.All passes on an empty collection, so the lists are first shown to hold
        // something.
        Assert.NotEmpty(u.allBodyColliders);
        Assert.All(u.allBodyColliders, c => Assert.False(c.Enabled));
        Assert.NotEmpty(u.allBoneFollowers);
        Assert.All(u.allBoneFollowers, f => Assert.False(f.Enabled));

        // A near shot turns on the body colliders for a limited time, but the bone followers stay
        // off because no arrow is stuck in the unit.
        u.ProjectileJustShotAtMe();
        _bed.Tick();
        Assert.False(u.isInSimpleColliderMode);
        Assert.False(u.boxCollider2d.Enabled);
        Assert.All(u.allBodyColliders, c => Assert.True(c.Enabled));
        Assert.All(u.allBoneFollowers, f => Assert.False(f.Enabled));

        // Moves the clock 0.1 seconds past the end of the alert; the frame after it then returns
        // to the box.
        _bed.Runtime.Tick(Unit.PROJECTILE_ALERT_SECONDS + 0.1f);
        _bed.Tick();
        Assert.True(u.isInSimpleColliderMode);
    }

    [Fact]
    public void A_unit_with_an_arrow_stuck_in_it_keeps_its_body_colliders_and_they_follow_the_bones()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        // Unlike the passing alert above, a stuck arrow also needs the bone followers, so the body
        // colliders move with the figure's bones.
        u.SetArrowWasStuckIn();
        _bed.Tick();
        Assert.False(u.ShouldUseSimpleColliderMode());
        Assert.False(u.isInSimpleColliderMode);
        Assert.NotEmpty(u.allBoneFollowers);
        Assert.All(u.allBoneFollowers, f => Assert.True(f.Enabled));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.3f, false)]
    public void Only_a_unit_of_normal_size_may_use_its_box(float scale, bool simple)
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        u.scaleModifier = scale;
        Assert.Equal(simple, u.ShouldUseSimpleColliderMode());
    }

    [Fact]
    public void At_the_end_a_loser_of_a_defence_level_runs_home_facing_home()
    {
        var level = EndLevel();
        level.runHome = true;
        var u = _bed.Spawn(_bed.Friendly, 0f);
        // The block plays on track 1, above the body's track 0. Running home has to clear it,
        // which is why track 1 must be empty at the end.
        u.PlayAnimation("Block", false, 1f, 1, false, false);
        for (int i = 0; i < 10; i++) _bed.StepPhysicsFrame();

        Assert.True(Velocity(u).X < -0.5f);
        Assert.True(u.skeletonAnimation!.Skeleton.FlipX);
        var body = u.skeletonAnimation.AnimationState.GetCurrent(0)!;
        Assert.Equal("Run", body.AnimationName);
        Assert.Null(u.skeletonAnimation.AnimationState.GetCurrent(1));
    }

    [Fact]
    public void At_the_end_winners_cheer_and_stand_at_rest()
    {
        var level = EndLevel();
        level.cheer = true;
        var u = _bed.Spawn(_bed.Friendly, 0f);
        _bed.Tick();
        // The entry is kept so that five more frames can be shown to leave the same object playing
        // instead of starting a new cheer each frame.
        var cheer = u.skeletonAnimation!.AnimationState.GetCurrent(0)!;
        Assert.Equal("Cheering", cheer.AnimationName);
        Assert.True(cheer.Loop);
        Assert.Equal(0.4f, cheer.MixDuration);
        Assert.Equal(u.staticDrag, u.rigidbody2d!.LinearDrag);

        _bed.Tick(5);
        Assert.Same(cheer, u.skeletonAnimation.AnimationState.GetCurrent(0)); // not restarted
    }

    [Fact]
    public void A_unit_told_to_stand_still_plays_its_first_stand_and_ignores_run_animations()
    {
        var level = EndLevel();
        level.standStill = true;
        var u = _bed.Spawn(_bed.Friendly, 0f);
        // A run animation, a fresh order and real speed would each speak for running. The level's
        // answer has to override them in both the animation and the drag.
        u.PlayAnimation("Run", true, 1f, 0, false, false);
        u.lastRunCommand = Time.Now;
        u.rigidbody2d!.Velocity = new Vector2(2f, 0f);
        _bed.Tick();
        Assert.Equal("Stand", u.skeletonAnimation!.AnimationState.GetCurrent(0)!.AnimationName);
        Assert.Equal(u.staticDrag, u.rigidbody2d.LinearDrag);
    }

    [Fact]
    public void A_plain_level_takes_its_units_over_only_once_an_army_has_won()
    {
        // The level is of the base kind, so its end checks count only once WinningTeam is set. The
        // same unit is ticked before and after that, and the winner is its own team.
        var levelObject = new GameObject("Level");
        levelObject.SetActive(false);
        Level.Instance = levelObject.AddComponent<Level>();
        var gcObject = new GameObject("GameController");
        gcObject.SetActive(false);
        var gc = gcObject.AddComponent<GameController>();
        GameController.Instance = gc;
        var u = _bed.Spawn(_bed.Friendly, 0f);

        _bed.Tick();
        Assert.NotEqual("Cheering", u.skeletonAnimation!.AnimationState.GetCurrent(0)?.AnimationName);
        gc.WinningTeam = _bed.Friendly;
        _bed.Tick();
        Assert.Equal("Cheering", u.skeletonAnimation.AnimationState.GetCurrent(0)!.AnimationName);
    }

    /// <summary>
    /// This kind and the two after it each override a single end check, so the theory below shows
    /// that any one of them is enough.
    /// </summary>
    private sealed class RunsHomeLevel : Level
    {
        public override bool ShouldRunHome(Unit unit) => true;
    }

    private sealed class CheersLevel : Level
    {
        public override bool ShouldUnitCheer(Unit unit) => true;
    }

    private sealed class StandsStillLevel : Level
    {
        public override bool ShouldUnitStandStill(Unit unit) => true;
    }

    [Theory]
    [InlineData(typeof(Level), false)]
    [InlineData(typeof(RunsHomeLevel), true)]
    [InlineData(typeof(CheersLevel), true)]
    [InlineData(typeof(StandsStillLevel), true)]
    public void Before_any_win_a_level_must_be_asked_its_end_checks_only_when_its_kind_changes_one(System.Type kind, bool mustAsk)
    {
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = (Level)go.AddComponent(kind);
        // False lets units skip the end checks until an army has won. A wrong false for a kind
        // that overrides a check would leave its answer unheard before the win.
        Assert.Equal(mustAsk, level.MayTakeOverUnits());
    }

    [Fact]
    public void The_physics_step_runs_the_push_apart_of_exactly_the_kinds_that_fill_it()
    {
        // The private field is found by name, so renaming it breaks this test. It must already
        // hold its value when AddComponent returns on an inactive object.
        var flag = typeof(Unit).GetField("pushesApart", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // Collects the concrete kinds from the assembly, so a new kind is covered without editing
        // the test. The check for Archer guards against an empty list, with which the loop would
        // prove nothing.
        var kinds = typeof(Unit).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Unit)) && !t.IsAbstract).ToList();
        Assert.Contains(typeof(Archer), kinds);
        foreach (var kind in kinds)
        {
            var go = new GameObject(kind.Name);
            go.SetActive(false);
            var unit = go.AddComponent(kind);
            // The declaring type differs from Unit when the kind, or a class between it and Unit,
            // overrides the method.
            bool fills = kind.GetMethod(nameof(Unit.PushApart))!.DeclaringType != typeof(Unit);
            Assert.True(fills == (bool)flag.GetValue(unit)!, $"{kind.Name}: fills the push-apart {fills}, the physics step runs it {!fills}");
        }
    }

    [Fact]
    public void Stepping_a_field_of_units_allocates_nothing_once_they_are_under_way()
    {
        // The armies alternate over x from -6 to 5.4, in five depth rows from 0.2 to 2.2 above the
        // bottom edge, so opposing units stand among each other.
        var units = new List<Unit>();
        for (int i = 0; i < 20; i++)
            units.Add(_bed.Spawn(i % 2 == 0 ? _bed.Friendly : _bed.Enemy, -6f + i * 0.6f, Bottom + 0.2f + (i % 5) * 0.5f));
        // A positive way runs each unit toward its enemy, a negative one back, and zero gives no
        // orders. This runs inside the measured stretch, so it must not allocate either;
        // enumerating a List with foreach does not.
        void Frames(int n, float way)
        {
            for (int f = 0; f < n; f++)
            {
                foreach (var u in units)
                    if (way != 0f) u.Run(u.runPower * way * u.Team!.direction, f % 2 == 0 ? -20f : 20f, true);
                _bed.Tick();
            }
        }
        // Forward, a stop, then backward: every animation and drag has been set at least once.
        Frames(100, 1f);
        Frames(100, 0f);
        Frames(150, -1f);

        // The counter covers only this thread. The measured frames repeat the last warm-up phase,
        // so one-time allocations are already behind; measuring something not warmed up would
        // count them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(30, -1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Puts a level with scripted answers where units look for it, and returns it so the caller can
    /// switch on runHome, cheer or standStill. Its users set no winning army, so the answers must
    /// count without one.
    /// </summary>
    private static ScriptedEndLevel EndLevel()
    {
        var go = new GameObject("Level");
        go.SetActive(false); // only asked, never stepped
        var level = go.AddComponent<ScriptedEndLevel>();
        Level.Instance = level;
        return level;
    }
}
