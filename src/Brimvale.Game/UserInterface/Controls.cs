using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.UI;
using Brimvale.Store;
using Text = Brimvale.Engine.UI.Text;

namespace Brimvale.UserInterface;

/// <summary>
/// A direct-control panel of the display: the joystick that runs the unit under control, two action
/// buttons with cooldown overlays and, on the mage's panel, the minion-limit label. The display shows the
/// panel of the controlled unit's kind (<see cref="Hud.ActivateUnitControls"/>). The keyboard drives the
/// same unit: W, A, S, D run it; Space attacks (or mines), Q blocks (a miner attacks), F and G use the
/// kind's special moves. Held buttons are sampled each physics step and their fresh presses each frame; a
/// sideways push after a diagonal one on the joystick followed by a fresh press fires a special move.
/// </summary>
/// <remarks>
/// Both steps run inside a guard: a failing step (a unit whose type names a kind it is not, a missing AI)
/// ends without effect and is logged; the next step starts afresh.
/// </remarks>
public class Controls : Component
{
    /// <summary>The name of a held button's animator state.</summary>
    public const string PressedState = "Pressed";

    /// <summary>Seconds after a diagonal push within which the sideways push and a fresh press make a gesture.</summary>
    public const float GestureSeconds = 0.7f;

    /// <summary>Factor of the keyboard's run order over the unit's run power.</summary>
    public const float KeyboardRunFactor = 100f;

    /// <summary>The panel's joystick.</summary>
    public Joystick? joystick;

    /// <summary>The primary button; for a miner the secondary.</summary>
    public GameObject? attackButton;

    /// <summary>The secondary button; for a miner the primary.</summary>
    public GameObject? blockButton;

    /// <summary>Cooldown overlays over the buttons: fill 1 just used, 0 ready.</summary>
    public Image? primaryCooldown, secondaryCooldown;

    /// <summary>The mage panel's label shown at the minion limit; none on other panels.</summary>
    public Text? maxMinions;

    /// <summary>The banner's name badge of this kind, shown with the panel.</summary>
    public GameObject? nameBadge;

    [NonSerialized] protected bool _primaryButtonIsDown, _secondaryButtonIsDown;
    [NonSerialized] protected bool _primaryButtonIsDownPrevious, _secondaryButtonIsDownPrevious;

    // A key that went down is seen by the frame step; the physics steps of the next frame take it once,
    // however many (or few) of them that frame runs.
    [NonSerialized] private bool _spaceWentDown;
    [NonSerialized] private string? _lastFailure;

    /// <summary>Drop-off notices this panel has shown over a miner with a full bag.</summary>
    [NonSerialized] public int dropOffNoticesShown;

    /// <summary>Whether the primary button is held, as sampled by the last physics step.</summary>
    public bool PrimaryButtonIsDown => _primaryButtonIsDown;

    /// <summary>Whether the secondary button is held, as sampled by the last physics step.</summary>
    public bool SecondaryButtonIsDown => _secondaryButtonIsDown;

    /// <summary>The panel is shown: held flags cleared, the minion label refreshed, the secondary button shown unless the unit has no second action.</summary>
    protected override void OnSwitchedOn()
    {
        _primaryButtonIsDown = _secondaryButtonIsDown = false;
        _primaryButtonIsDownPrevious = _secondaryButtonIsDownPrevious = false;
        _spaceWentDown = false;
        SetActive(nameBadge, true);
        try { SwitchedOn(); }
        catch (Exception e) { Swallowed(e); }
    }

    protected override void OnSwitchedOff() => SetActive(nameBadge, false);

    protected override void StepPhysics()
    {
        try { PhysicsStep(); }
        catch (Exception e) { Swallowed(e); }
    }

    protected override void StepFrame()
    {
        if (Input.GetKeyDown(KeyCode.Space)) _spaceWentDown = true;
        try { FrameStep(); }
        catch (Exception e) { Swallowed(e); }
    }

    /// <summary>The unit under the player's control, or none.</summary>
    protected static Unit? Selected()
    {
        var ui = Brimvale.Game.UserInterface.instance;
        if (!Exists.Alive(ui)) return null;
        var u = ui!.unitSelected;
        return Exists.Alive(u) ? u : null;
    }

    private void SwitchedOn()
    {
        UpdateMaxMinions();
        var u = Selected();
        if (u == null) return;
        SetActive(blockButton, HasSecondaryAction(u) && !(u is Giant { type: Unit.Type.GIANT or Unit.Type.GIANT_LEADER } g && !g.CanCastStun()));
    }

    /// <summary>Whether the unit's panel offers a secondary button: not for healers and the king.</summary>
    public static bool HasSecondaryAction(Unit u) => u.type is not (Unit.Type.MENDRA or Unit.Type.KING);

    /// <summary>Shows the minion-limit label exactly while the controlled unit is a mage at its limit.</summary>
    protected void UpdateMaxMinions()
    {
        if (maxMinions == null || !Exists.Alive(Brimvale.Game.UserInterface.instance)) return;
        SetActive(maxMinions.gameObject, Selected() is Sorcelus { } mage && mage.IsAtMaxMinions());
    }

    private void PhysicsStep()
    {
        UpdateMaxMinions();
        var u = Selected();
        if (u == null || u.IsDead())
        {
            _spaceWentDown = false;
            return;
        }
        bool attackHeld = IsHeld(attackButton), blockHeld = IsHeld(blockButton);
        if (u.type == Unit.Type.MINER)
        {
            _secondaryButtonIsDown = attackHeld;
            _primaryButtonIsDown = blockHeld;
        }
        else
        {
            _primaryButtonIsDown = attackHeld;
            _secondaryButtonIsDown = blockHeld;
        }

        bool spaceWentDown = _spaceWentDown;
        _spaceWentDown = false;
        var move = Vector2.Zero;
        if (joystick == null || !joystick.isJoystickDown) move = KeyboardDirection();
        KeyActions(u, spaceWentDown);
        if (!u.IsBehindWall()) u.Run(move.X * KeyboardRunFactor * u.runPower, move.Y * KeyboardRunFactor * u.runPower, true);
    }

    /// <summary>
    /// The direction of the run keys, normalised: D right, then A left (A wins), W up, then S down (S
    /// wins). Zero when none is held.
    /// </summary>
    public static Vector2 KeyboardDirection()
    {
        var v = Vector2.Zero;
        if (Input.GetKey(KeyCode.D)) v.X = 1f;
        if (Input.GetKey(KeyCode.A)) v.X = -1f;
        if (Input.GetKey(KeyCode.W)) v.Y = 1f;
        if (Input.GetKey(KeyCode.S)) v.Y = -1f;
        return SafeNormalize(v);
    }

    /// <summary><paramref name="v"/> at length 1, or zero when it is zero (never NaN).</summary>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        float len = v.Length();
        return len > 0f && float.IsFinite(len) ? v / len : Vector2.Zero;
    }

    private void KeyActions(Unit u, bool spaceWentDown)
    {
        if (Input.GetKey(KeyCode.Q))
        {
            if (u.type == Unit.Type.SORCELUS && u is Sorcelus mage) mage.CastSummon();
            else if (u.type == Unit.Type.MINER) u.Attack();
            else u.Block();
        }

        if (Input.GetKey(KeyCode.Space))
        {
            if (u.type == Unit.Type.MINER && CurrentMine(u) is { } mine)
            {
                var miner = (Miner)u;
                if (!miner.IsBagFull()) miner.MineGold(mine);
                else if (spaceWentDown) ShowDropOffNotice(miner);
            }
            else
            {
                u.Attack();
            }
        }

        if (Input.GetKey(KeyCode.F) && u.type == Unit.Type.HACKLOR)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);
            ((Hacklor)u).JumpAttack();
        }

        if (Input.GetKey(KeyCode.F) && IsStunGiant(u)) ((Giant)u).CastStun();

        if (IsSpearKind(u.type))
        {
            if (Input.GetKey(KeyCode.G)) ((Pikeholt)u).HeadButt();
            if (Input.GetKey(KeyCode.F))
            {
                ((Pikeholt)u).ThrowSpear();
                AchievementsData.Unlock(AchievementsData.AchievementType.THROW_A_SPEAR);
            }
        }
    }

    /// <summary>The giants whose panel casts the ground stun: the plain and the leader giant.</summary>
    public static bool IsStunGiant(Unit u) => u is Giant && u.type is Unit.Type.GIANT or Unit.Type.GIANT_LEADER;

    /// <summary>The spear-and-shield kinds, which head-butt and throw their spear.</summary>
    public static bool IsSpearKind(Unit.Type type) => type is Unit.Type.PIKEHOLT or Unit.Type.PIKEHOLT_TARVEND;

    private void FrameStep()
    {
        var ui = Brimvale.Game.UserInterface.instance;
        var hud = Hud.Instance;
        var u = Selected();
        if (Time.TimeScale == 0f || !Exists.Alive(ui) || u == null || u.IsDead() || !Exists.Alive(hud) || hud!.currentControls == null) return;

        UpdateCooldowns(u);

        if (IsSpearKind(u.type) && IsFireBallBlockButton()) ((Pikeholt)u).HeadButt();
        else if (IsSpearKind(u.type) && IsFireBall()) ((Pikeholt)u).ThrowSpear();
        else if (u.type == Unit.Type.HACKLOR && IsFireBall()) ((Hacklor)u).JumpAttack();
        else if (IsStunGiant(u) && IsFireBall()) ((Giant)u).CastStun();

        if (_primaryButtonIsDown)
        {
            u.Attack();
        }
        else if (_secondaryButtonIsDown)
        {
            if (u.type == Unit.Type.MINER && CurrentMine(u) is { } mine)
            {
                var miner = (Miner)u;
                if (!miner.IsBagFull()) miner.MineGold(mine);
                else if (!_secondaryButtonIsDownPrevious) ShowDropOffNotice(miner);
            }
            else if (u.type == Unit.Type.SORCELUS && u is Sorcelus mage) mage.CastSummon();
            else if (IsStunGiant(u)) ((Giant)u).CastStun();
            else
            {
                u.Block();
            }
        }

        _primaryButtonIsDownPrevious = _primaryButtonIsDown;
        _secondaryButtonIsDownPrevious = _secondaryButtonIsDown;
    }

    /// <summary>Sets the cooldown overlays from the unit's ready fractions; kinds without such a query leave them empty.</summary>
    protected virtual void UpdateCooldowns(Unit u)
    {
        if (u.type == Unit.Type.SORCELUS && u is Sorcelus mage)
        {
            SetFill(primaryCooldown, 1f - mage.StunCooldown());
            SetFill(secondaryCooldown, mage.IsAtMaxMinions() ? 1f : 1f - mage.SummonCooldown());
            return;
        }
        SetFill(primaryCooldown, IsStunGiant(u) ? 1f - ((Giant)u).StunCooldown() : 0f);
        SetFill(secondaryCooldown, 0f);
    }

    /// <summary>The primary button's gesture: a fresh press after a diagonal and then a sideways push within <see cref="GestureSeconds"/>; a success uses up the stamps.</summary>
    public bool IsFireBall() => Gesture(_primaryButtonIsDown, _primaryButtonIsDownPrevious);

    /// <summary>The secondary button's gesture, as <see cref="IsFireBall"/>.</summary>
    public bool IsFireBallBlockButton() => Gesture(_secondaryButtonIsDown, _secondaryButtonIsDownPrevious);

    private bool Gesture(bool held, bool heldBefore)
    {
        var j = joystick;
        if (j == null || !held || heldBefore) return false;
        float now = Time.Now;
        if (j.lastJoystickRightTime > j.lastJoystickDownRightTime && now - j.lastJoystickDownRightTime < GestureSeconds)
        {
            j.lastJoystickRightTime = j.lastJoystickDownRightTime = 0f;
            return true;
        }
        if (j.lastJoystickLeftTime > j.lastJoystickDownLeftTime && now - j.lastJoystickDownLeftTime < GestureSeconds)
        {
            j.lastJoystickLeftTime = j.lastJoystickDownLeftTime = 0f;
            return true;
        }
        return false;
    }

    /// <summary>The mine the miner's AI works now, or none.</summary>
    protected static Mine? CurrentMine(Unit u) => u.ai is MinerAi mai && Exists.Alive(mai.currentMine) ? mai.currentMine : null;

    /// <summary>The notice over a miner whose bag is full: the pooled "DropOffGold" effect over its head.</summary>
    protected void ShowDropOffNotice(Miner miner)
    {
        dropOffNoticesShown++;
        var effect = Pools.GetEffect(EffectNames.DropOffGold);
        if (effect == null) return;
        var p = miner.transform.Position;
        float top = p.Y + MathF.Max(miner.height, 1f) * BattlefieldPresenter.BattlefieldScale(p.Y) + 0.4f;
        effect.Transform.Position = new Vector3(p.X, top, p.Y - 1f);
        foreach (var r in effect.GetComponentsInChildren<Brimvale.Engine.Rendering.Renderer>(includeInactive: true))
            r.SortingLayer = Brimvale.Engine.Rendering.SortingLayers.Stage;
    }

    /// <summary>Whether a button's animator stands in <see cref="PressedState"/>.</summary>
    protected static bool IsHeld(GameObject? button)
    {
        if (button == null || button.IsDestroyed || !button.ActiveInHierarchy) return false;
        var animator = button.GetComponent<UiAnimator>();
        return animator != null && animator.GetCurrentStateInfo(0).IsName(PressedState);
    }

    protected static void SetFill(Image? image, float amount)
    {
        if (image != null && !image.IsDestroyed) image.FillAmount = amount;
    }

    protected static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed && go.ActiveSelf != active) go.SetActive(active);
    }

    /// <summary>
    /// A step that failed ends without effect; what failed goes to the log (a repeat of the same failure
    /// only once, so a unit that fails every step does not flood it).
    /// </summary>
    protected void Swallowed(Exception e)
    {
        string message = $"{gameObject.Name}: a control step failed and was skipped: {e.GetType().Name}: {e.Message}";
        if (message == _lastFailure) return;
        _lastFailure = message;
        Log.Error(message);
    }
}
