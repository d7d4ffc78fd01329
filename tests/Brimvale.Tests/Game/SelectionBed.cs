using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

/// <summary>
/// The battle scene at 1280x720 with a plain level, its field between two screen edges placed by the
/// test, driven by the mouse as the player drives it: presses, moves and releases in screen pixels, one
/// frame each. Units are built by the friendly army with no AI, so they stand where they are put. Tests
/// using it write the battle's statics and belong to <see cref="BattleStaticsCollection"/>.
/// </summary>
internal sealed class SelectionBed : IDisposable
{
    private readonly BattleSceneFixture _battle;

    /// <summary>Depth of the middle of the field.</summary>
    public static readonly float MidY = BattlefieldPresenter.PercentDownBattleField(0.5f);

    public SelectionBed(float left = -30f, float right = 30f, bool start = true)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        AchievementsData.achievementsUnlocked.Clear();
        AchievementsData.isLoaded = true;
        _battle = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>());
        _battle.Tick();
        SetField(left, right);
        if (start)
        {
            _battle.PressKey(KeyCode.Return); // closes the start scroll: time runs
            Friendly.Gold = 10_000;
        }
    }

    public Runtime Runtime => _battle.Runtime;
    public GameController Controller => _battle.Controller;
    public Team Friendly => Controller.FriendlyTeam;
    public Brimvale.Game.UserInterface Ui => Brimvale.Game.UserInterface.instance!;
    public GameCamera GameCamera => Controller.GameCamera!;
    public Camera Camera => Camera.Main!;
    public float CameraX => Camera.transform.Position.X;

    /// <summary>Puts the screen edges (their inner sides) at <paramref name="left"/> and <paramref name="right"/>; the camera takes them in the next frame.</summary>
    public void SetField(float left, float right)
    {
        var p = Controller.screenEdgeLeft!.Transform.Position;
        Controller.screenEdgeLeft.Transform.Position = new Vector3(left, p.Y, p.Z);
        p = Controller.screenEdgeRight!.Transform.Position;
        Controller.screenEdgeRight.Transform.Position = new Vector3(right, p.Y, p.Z);
        Tick();
    }

    public void Tick(int frames = 1) => _battle.Tick(frames);

    /// <summary>A friendly unit of <paramref name="type"/> standing at (x, y), facing <paramref name="facing"/>, with no AI.</summary>
    public Unit Build(float x, float? y = null, Unit.Type type = Unit.Type.HACKLOR, float facing = 1f)
    {
        var u = Friendly.BuildUnit(type, true, null, null) ?? throw new InvalidOperationException($"no {type} to build");
        u.IsAiDisabled = true;
        u.SetPosition(new Vector3(x, y ?? MidY, 0f));
        u.directionFacing = facing;
        return u;
    }

    /// <summary>The pixel over a world point with the camera where it is now.</summary>
    public Vector2 ScreenOf(float x, float y) => Camera.WorldToScreen(new Vector3(x, y, 0f));

    /// <summary>The world point under a pixel with the camera where it is now.</summary>
    public Vector2 WorldOf(Vector2 screen)
    {
        var w = Camera.ScreenToWorld(screen);
        return new Vector2(w.X, w.Y);
    }

    public void Press(Vector2 screen)
    {
        Runtime.Input.SetMouse(screen, 0, true);
        Tick();
    }

    public void MoveTo(Vector2 screen)
    {
        Runtime.Input.SetMouse(screen, 0, true);
        Tick();
    }

    public void Release(Vector2 screen)
    {
        Runtime.Input.SetMouse(screen, 0, false);
        Tick();
    }

    /// <summary>A press and, in the next frame, its release.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>A press at <paramref name="from"/>, <paramref name="frames"/> even moves to <paramref name="to"/> and the release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        Release(to);
    }

    public void Dispose()
    {
        AchievementsData.achievementsUnlocked.Clear();
        _battle.Dispose();
    }
}
