using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.UserInterface;

namespace Brimvale.Tests.Game;

/// <summary>
/// A headless battle scene: a fresh runtime with the "Game" scene built and, when asked, a level object
/// placed in it before the controller's first step. Frames are stepped by hand.
/// </summary>
internal sealed class BattleSceneFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public BattleSceneFixture(Func<Level>? placeLevel = null, int seed = 1)
    {
        Runtime = new Runtime(seed);
        GameController.LevelTemplateToLoad = null;
        GameController.PersonalityToLoad = null;
        GameScene.Register(Runtime.SceneManager);
        Runtime.SceneManager.LoadScene(GameScene.Name);
        Runtime.Tick(0f); // the scene is built at the end of this frame
        PlacedLevel = placeLevel?.Invoke();
    }

    public Runtime Runtime { get; }
    public Level? PlacedLevel { get; }
    public GameController Controller => GameController.Instance!;
    public Hud Hud => Hud.Instance!;

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> real seconds.</summary>
    public void Tick(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(dt);
    }

    public void PressKey(KeyCode key)
    {
        Runtime.Input.SetKey(key, true);
        Tick();
        Runtime.Input.SetKey(key, false);
        Tick();
    }

    /// <summary>A live level object, as a scene that carries its own level would have it.</summary>
    public static T PlaceLevel<T>(Action<T>? setUp = null) where T : Level, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var level = go.AddComponent<T>();
        var statue = Resources.Load<GameObject>("Units/Statue");
        level.friendlyTeam.statue = statue;
        level.enemyTeam.statue = statue;
        level.friendlyTeam.statueHealth = 800;
        level.enemyTeam.statueHealth = 900;
        level.friendlyTeam.startingGold = 300;
        level.enemyTeam.startingGold = 400;
        setUp?.Invoke(level);
        go.SetActive(true);
        return level;
    }

    public void Dispose()
    {
        GameController.LevelTemplateToLoad = null;
        GameController.PersonalityToLoad = null;
        Runtime.Dispose();
    }
}
