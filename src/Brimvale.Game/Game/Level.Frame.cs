using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities;
using Brimvale.Game.Levels;
using Brimvale.Game.Modes;
using Brimvale.Store;
using Brimvale.UserInterface;

namespace Brimvale.Game;

// The level as referee and stage manager while the battle runs: the frame step, the win test by level
// type, timed and desperation reinforcements, rising zombies, stance tips and the end-of-battle view.
public partial class Level
{
    /// <summary>Default message of a friendly spawn group that names none.</summary>
    public const string DefaultReinforcementsMessage = "Here are some reinforcements! Good luck!";

    /// <summary>Message of the friendly desperation group.</summary>
    public const string UserDesperationMessage = "We are here to help!";

    /// <summary>Localisation term of the enemy-desperation tip.</summary>
    public const string ReinforcementsTipTerm = "tip_reinforcements";

    /// <summary>Key-value flag and localisation term of the attack-stance tip.</summary>
    public const string AttackTipKey = "tip_attack";

    /// <summary>Key-value flag and localisation term of the defend-stance tip.</summary>
    public const string DefendTipKey = "tip_defend";

    // Seconds of the battle scene after which a last-man-standing army with no population loses.
    private const float LastManStandingGraceSeconds = 1f;

    // Seconds in the stance before a stance tip is offered.
    private const float AttackTipStanceSeconds = 60f;
    private const float DefendTipStanceSeconds = 30f;

    // Chance that a timed riser comes up near the friendly army's defend line instead of its own army.
    private const float RiserInsideFriendlyArmyChance = 0.35f;

    /// <summary>
    /// The level's per-frame step: once a winner is known only the end-of-battle view; otherwise the
    /// spawn-group clock, the commanders once the fight has started (enemy first), the win test, and,
    /// unless that test has just decided the battle, the spawn groups and the stance tips.
    /// </summary>
    protected override void StepFrame()
    {
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.FriendlyTeam == null || gc.EnemyTeam == null) return;
        if (gc.WinningTeam != null)
        {
            EndOfGameCheeringAndStatueFall();
            return;
        }
        if (!pauseSpawnGroups) spawnGroupTimer += Time.DeltaTime;
        if (gc.HasStarted)
        {
            enemyAi?.Update();
            friendlyAi?.Update();
        }
        UpdateWinCondition();
        // A battle decided in this frame brings in no more units and offers no tips: reinforcements
        // arriving after the statue fell would fight on through the settlement.
        if (gc.WinningTeam != null) return;
        UpdateSpawnGroups();
        CheckForStanceTips();
        UpdateFirstSteps(gc);
    }

    /// <summary>
    /// Judges whether a side has lost. Last man standing: after the first second of the scene, an army
    /// without population loses. Every other type: an army whose leader died or whose statue has no health
    /// left loses. The friendly army is judged first, so a frame in which both qualify is a loss.
    /// </summary>
    protected virtual void UpdateWinCondition()
    {
        var gc = GameController.Instance!;
        if (levelType == LEVEL_TYPE.LAST_MAN_STANDING)
        {
            if (Time.TimeSinceSceneLoad <= LastManStandingGraceSeconds) return;
            if (gc.FriendlyTeam.GetPopulation() == 0) gc.Lose();
            else if (gc.EnemyTeam.GetPopulation() == 0) gc.Win();
            return;
        }
        if (gc.FriendlyTeam.HasLost()) gc.Lose();
        else if (gc.EnemyTeam.HasLost()) gc.Win();
    }

    /// <summary>Whether <paramref name="group"/> exists on the campaign's current difficulty.</summary>
    public static bool IsAllowedByDifficulty(SpawnGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        var d = CampaignData.difficulty;
        if (group.onlyOnInsane && d != CampaignData.DIFFICULTY.INSANE) return false;
        if (group.onlyOnHard && d != CampaignData.DIFFICULTY.HARD) return false;
        return true;
    }

    /// <summary>
    /// Brings in the timed reinforcements whose time has passed (friendly groups, then enemy groups with
    /// their warnings), then each side's desperation group once its statue falls below
    /// <see cref="castleHealthPercentageToSpawnDesperationSpawnGroup"/> of its maximum health. Groups of
    /// another difficulty never arrive; enemy warnings show on every difficulty.
    /// </summary>
    protected virtual void UpdateSpawnGroups()
    {
        var gc = GameController.Instance!;
        var friendly = gc.FriendlyTeam;
        var enemy = gc.EnemyTeam;

        foreach (var group in friendlyTeam.spawnGroups)
        {
            if (group == null || group.hasSpawned || !(group.time < spawnGroupTimer) || !IsAllowedByDifficulty(group)) continue;
            foreach (var type in group.units) friendly.BuildUnit(type, true, group, GetOverridesFromSpawnGroup(group, type));
            ShowTutorialMessage(string.IsNullOrEmpty(group.message) ? DefaultReinforcementsMessage : group.message, false);
            DelayedHideTips();
            if (group.spawnSound != null) SoundManager.PlaySoundUserInterface(group.spawnSound, 1f);
            group.hasSpawned = true;
        }

        hasMoreSpawnGroupsToSpawn = false;

        foreach (var group in enemyTeam.spawnGroups)
        {
            if (group == null || group.hasSpawned) continue;
            if (!group.hasGivenWarning && group.hasWarning && spawnGroupTimer > group.time - group.warningSeconds)
            {
                ShowTutorialMessage(group.warningMessage, false);
                DelayedHideTips();
                group.hasGivenWarning = true;
            }
            if (!IsAllowedByDifficulty(group)) continue;
            if (!(group.time < spawnGroupTimer))
            {
                hasMoreSpawnGroupsToSpawn = true;
                continue;
            }
            foreach (var type in group.units)
            {
                if (type == Unit.Type.ZOMBIE_RISER) Invoke(nameof(RiseDelayedRiser), 2f * Random.Value);
                else enemy.BuildUnit(type, true, group, GetOverridesFromSpawnGroup(group, type));
            }
            if (!string.IsNullOrEmpty(group.message))
            {
                ShowTutorialMessage(group.message, false);
                DelayedHideTips();
            }
            group.hasSpawned = true;
        }

        if (!desperationSpawnGroup.hasSpawned && IsStatueBelowDesperation(enemy))
        {
            if (!CampaignData.IsInTournamentMode())
            {
                ShowTutorialMessage(ReinforcementsTipTerm, true);
                DelayedHideTips();
            }
            foreach (var type in desperationSpawnGroup.units)
                enemy.BuildUnit(type, true, desperationSpawnGroup, GetOverridesFromSpawnGroup(desperationSpawnGroup, type));
            if (CampaignData.difficulty == CampaignData.DIFFICULTY.HARD)
                foreach (var type in hardAdditionalDesperationSpawnGroup.units)
                    enemy.BuildUnit(type, true, desperationSpawnGroup, GetOverridesFromSpawnGroup(hardAdditionalDesperationSpawnGroup, type));
            Log.Info(CampaignData.difficulty + " " + insaneAdditionalDesperationSpawnGroup.units.Length);
            if (CampaignData.difficulty == CampaignData.DIFFICULTY.INSANE)
                foreach (var type in insaneAdditionalDesperationSpawnGroup.units)
                    enemy.BuildUnit(type, true, insaneAdditionalDesperationSpawnGroup,
                        GetOverridesFromSpawnGroup(insaneAdditionalDesperationSpawnGroup, type));
            if (useLazerOnDesperation)
            {
                var turret = AssetCache.GetSpellTemplate(Item.STATUE_TURRET);
                if (turret != null) Brimvale.Game.Spells.Spell.CastFromTemplate(turret, enemy);
                else Log.Error("Level: no statue-turret spell to cast on desperation");
            }
            if (HasStatue(enemy)) enemy.statue!.ActivateShield();
            desperationSpawnGroup.hasSpawned = true;
        }

        if (userDesperationSpawnGroup.units.Length > 0 && !userDesperationSpawnGroup.hasSpawned && IsStatueBelowDesperation(friendly))
        {
            Log.Info("Spawn user desperation spawn group");
            ShowTutorialMessage(UserDesperationMessage, false);
            DelayedHideTips();
            foreach (var type in userDesperationSpawnGroup.units)
            {
                var unit = friendly.BuildUnit(type, true, userDesperationSpawnGroup, null);
                unit?.SetAsReinforcement();
            }
            friendly.statue!.ActivateShield();
            userDesperationSpawnGroup.hasSpawned = true;
        }
    }

    /// <summary>
    /// Whether the army has a statue: a live one on the army. The level removes statues its rules have no
    /// place for, and a removed or destroyed statue never counts.
    /// </summary>
    public static bool HasStatue(Team team) => Exists.Alive(team.statue);

    private bool IsStatueBelowDesperation(Team team) =>
        HasStatue(team) && team.statue!.health < castleHealthPercentageToSpawnDesperationSpawnGroup * team.statue.MaxHealth;

    /// <summary>
    /// Makes a rising zombie for <paramref name="team"/>: around the opposing army's defend line when
    /// <paramref name="insideFriendlyArmy"/>, else around its own army's average position, or around
    /// <paramref name="unitToSpawnAround"/> when given; a few units either way, kept between the walls, at
    /// a random depth, facing the army's way, with dirt and its sound. None when it could not be built.
    /// </summary>
    public Unit? RiserSpawn(Team team, bool insideFriendlyArmy, Unit? unitToSpawnAround)
    {
        ArgumentNullException.ThrowIfNull(team);
        var unit = SpawnUnit(team, Unit.Type.ZOMBIE_RISER);
        if (unit == null) return null;

        float centre = insideFriendlyArmy && unit.Team?.enemyTeam != null
            ? unit.Team.enemyTeam.GetDefendPositionX()
            : (unit.Team ?? team).averageMilitaryPositionX;
        if (unitToSpawnAround != null) centre = unitToSpawnAround.transform.Position.X;

        var gc = GameController.Instance;
        float x = centre + Random.Range(-4, 4);
        if (Exists.Alive(gc) && gc!.FriendlyTeam != null && gc.EnemyTeam != null)
        {
            float a = gc.FriendlyTeam.wall.Transform.Position.X, b = gc.EnemyTeam.wall.Transform.Position.X;
            x = Math.Clamp(x, MathF.Min(a, b), MathF.Max(a, b));
        }
        float y = BattlefieldPresenter.BattlefieldTop + (BattlefieldPresenter.BattlefieldBottom - BattlefieldPresenter.BattlefieldTop) * Random.Value;
        var p = unit.transform.Position;
        unit.transform.Position = new Vector3(x, y, p.Z);
        unit.FaceDirection(team.direction);

        var at = unit.transform.Position;
        var dirt = Pools.GetEffect(EffectNames.DirtRise);
        if (dirt != null) dirt.Transform.Position = new Vector3(at.X, at.Y + 0.1f, at.Z + at.Y - 0.1f);
        SoundManager.PlayRandomSound("MoorwakeRiseDirt", transform.Position, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        (unit as Zombie)?.KnockBackAroundRise();
        return unit;
    }

    /// <summary>A timed riser of an enemy spawn group: near the friendly defend line about a third of the time.</summary>
    public Unit? DelayedRiserSpawn()
    {
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.EnemyTeam == null) return null;
        return RiserSpawn(gc.EnemyTeam, Random.Value < RiserInsideFriendlyArmyChance, null);
    }

    // Delayed calls run methods without a result, and find them on the level kind's own type (so not
    // private): this is DelayedRiserSpawn as a delayed call.
    protected void RiseDelayedRiser() => DelayedRiserSpawn();

    /// <summary>
    /// The end-of-battle view, each frame after the end: the camera eases toward the fallen side (the
    /// loser's statue, else the winner's, else the middle), kept within the field; when the loser's leader
    /// died, the view also closes in on where it fell.
    /// </summary>
    protected virtual void EndOfGameCheeringAndStatueFall()
    {
        var gc = GameController.Instance!;
        var winner = gc.WinningTeam!;
        var loser = winner.enemyTeam;

        float focus = loser != null && HasStatue(loser) ? loser.GameEndCameraFocusPosition()
            : HasStatue(winner) ? winner.GameEndCameraFocusPosition()
            : 0f;
        float s = ScreenWidth();
        float left = EdgeBounds(gc.screenEdgeLeft, -1).Max.X + s / 2f;
        float right = EdgeBounds(gc.screenEdgeRight, 1).Min.X - s / 2f;
        TweenCameraToPosition(MathF.Min(right, MathF.Max(left, focus)));

        var cam = Camera.Main;
        if (loser == null || !loser.VipUnitHasDied || cam == null) return;
        float k = MathF.Min(1f, Time.DeltaTime);
        cam.OrthographicSize += (2f - cam.OrthographicSize) * k;
        var to = loser.GameEndCameraFocus3DPosition();
        var p = cam.transform.Position;
        cam.transform.Position = new Vector3(p.X + (to.X - p.X) * k, p.Y + (to.Y + 1f - p.Y) * k, p.Z);
    }

    /// <summary>Moves the camera a tenth of the way to <paramref name="target"/>.</summary>
    protected void TweenCameraToPosition(float target)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        float x = cam.transform.Position.X;
        SetCameraX(x + (target - x) * 0.1f);
    }

    /// <summary>Moves the camera the fraction <paramref name="lerpRate"/> (clamped to 0..1) of the way to <paramref name="targetX"/>.</summary>
    protected void FixCameraToPosition(float targetX, float lerpRate)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        float x = cam.transform.Position.X;
        SetCameraX(x + (targetX - x) * Mathf.Clamp01(lerpRate));
    }

    // Through the battlefield camera, which keeps the view within the field; a scene without one moves
    // the main camera itself.
    private static void SetCameraX(float x)
    {
        var gc = GameController.Instance;
        if (Exists.Alive(gc) && Exists.Alive(gc!.GameCamera))
        {
            gc.GameCamera!.SetCameraPosition(x, 1f);
            return;
        }
        var cam = Camera.Main;
        if (cam == null) return;
        var p = cam.transform.Position;
        cam.transform.Position = new Vector3(x, p.Y, p.Z);
    }

    // The view's width in world units, through the battle camera when there is one.
    private static float ScreenWidth()
    {
        var gc = GameController.Instance;
        if (Exists.Alive(gc) && Exists.Alive(gc!.GameCamera)) return gc.GameCamera!.ScreenWidth();
        var cam = Camera.Main;
        return cam != null ? BattlefieldPresenter.GetWidthOfGameScreenInGameUnits(cam) : 0f;
    }

    /// <summary>
    /// Offers each stance tip at most once per campaign record: the attack tip when the player has sat in
    /// defence for over a minute with a clearly larger army, the defend tip after half a minute in the
    /// garrison. Nothing while a scripted tutorial runs.
    /// </summary>
    private void CheckForStanceTips()
    {
        if (isInRailsTutorial) return;
        var gc = GameController.Instance!;
        var friendly = gc.FriendlyTeam;
        float inStance = Time.Now - friendly.timeOfStanceChange;

        if (!CampaignData.hasShownAttackTip && levelType != LEVEL_TYPE.DEFENCE && friendly.militaryPopulation > 20
            && 1.5f * friendly.militaryPopulation > gc.EnemyTeam.militaryPopulation && friendly.stance == Team.Stance.DEFEND
            && inStance > AttackTipStanceSeconds)
        {
            ShowAttackTip();
            CampaignData.hasShownAttackTip = true;
            CampaignData.Save();
        }

        if (!CampaignData.hasShownDefendTip && friendly.stance == Team.Stance.GARRISON && inStance > DefendTipStanceSeconds)
        {
            ShowDefendTip();
            CampaignData.hasShownDefendTip = true;
            CampaignData.Save();
        }
    }

    // The tutorial arrow points at the stance button once the display has one.
    private void ShowAttackTip()
    {
        if (ShouldShowTip()) InGameTips.ShowTipOnce(AttackTipKey);
    }

    private void ShowDefendTip()
    {
        if (ShouldShowTip()) InGameTips.ShowTipOnce(DefendTipKey);
    }

    /// <summary>Tips show on normal difficulty only, and never in a sandbox.</summary>
    private bool ShouldShowTip() => CampaignData.difficulty == CampaignData.DIFFICULTY.NORMAL && levelType != LEVEL_TYPE.SANDBOX;

    /// <summary>
    /// Shows <paramref name="message"/> (a text or localisation term) in the display's tutorial message
    /// box, with the block image when <paramref name="doesHaveBlockImage"/> is set.
    /// </summary>
    public void ShowTutorialMessage(string message, bool doesHaveBlockImage) => ShowMessageBox(message, doesHaveBlockImage);

    // The one way the battle fills the tutorial message box: its first text (an interface text, else a
    // world text) gets the localised message and the box is switched on. The block image and the opt-out
    // come with the tutorial message panel.
    internal static void ShowMessageBox(string message, bool doesHaveBlockImage)
    {
        var hud = Hud.Instance;
        if (!Exists.Alive(hud) || hud!.tutorialMessage == null) return;
        if (hud.tutorialMessage.GetComponent<TutorialMessage>() != null)
        {
            TutorialMessage.ShowTutorialMessage(message, doesHaveBlockImage, false, null);
            return;
        }
        string shown = Localized(message);
        var label = hud.tutorialMessage.GetComponentInChildren<Brimvale.Engine.UI.Text>(includeInactive: true);
        if (label != null) label.Content = shown;
        else
        {
            var text = hud.tutorialMessage.GetComponentInChildren<TextRenderer>(includeInactive: true);
            if (text != null) text.Text = shown;
        }
        hud.tutorialMessage.SetActive(true);
    }

    /// <summary>The caption written over the best-moment screenshot of a victory; empty without a current level.</summary>
    public static string GetScreenShotOverlayVictoryText()
    {
        var level = Instance;
        if (!Exists.Alive(level)) return "";
        switch (level!.GetGameType())
        {
            case GAME_TYPE.MOORWAKE:
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Survived night {0}!", MoorwakeData.CurrentDay);
            case GAME_TYPE.SAGA:
                var missions = MissionsController.Instance;
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Beat mission {0}{1}!",
                    missions.GetCurrentLevel(), GetDifficulty(missions.GetCurrentDifficulty()));
            case GAME_TYPE.TOURNAMENT:
                if (!Exists.Alive(level.personality)) return "";
                return "Beat " + level.personality!.name + GetDifficulty(TournamentData.difficulty) + "!";
            case GAME_TYPE.CAMPAIGN:
                return "Beat " + Localized(level.title) + GetDifficulty(CampaignData.difficulty) + "!";
            default:
                return "Victory!!";
        }
    }

    // Nothing on normal, else " on " and the difficulty's display name.
    private static string GetDifficulty(CampaignData.DIFFICULTY d) =>
        d == CampaignData.DIFFICULTY.NORMAL ? "" : " on " + CampaignData.DifficultyToString(d);

    private static string Localized(string term) =>
        Brimvale.Engine.Localization.Localization.Current.GetTranslation(term) ?? term;
}
