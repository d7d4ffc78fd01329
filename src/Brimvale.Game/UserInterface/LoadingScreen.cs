using System.Collections;
using Brimvale.Analytics;
using Brimvale.Engine;
using Brimvale.Store;
using Brimvale.Game;

namespace Brimvale.UserInterface;

/// <summary>
/// The one way to change scenes: a load routine that reports the change, loads the scene with its
/// activation held back, and lets it become active once a minimum time of real time has passed, running
/// time again just before.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Real time at the start of the current load.</summary>
    public static float timeStartedLoading;

    /// <summary>The scene that was active when the latest accepted load started; none before the first.</summary>
    public static string? previousLevel;

    /// <summary>The latest load; none before the first.</summary>
    public static AsyncOperation? loadingAsyncOperation;

    /// <summary>A caller drives the cover by hand.</summary>
    public static bool isManualMode;

    /// <summary>The scene the battle scene is reloaded in place of a scene that does not exist.</summary>
    public const string FallbackSceneName = GameScene.Name;

    // The runtime of the latest load: a load left unfinished by a world that has gone never blocks another world.
    [ThreadStatic] private static Runtime? _loadingRuntime;

    /// <summary>
    /// The load routine, not yet started: callers start it on their own object. A request while another
    /// load is still running is dropped. A scene name that is not registered is replaced, with a warning, by
    /// the battle scene "Game" with the level that scene would have led to queued
    /// (<see cref="GameController.QueueNextLevelInPlaceOfMissingScene"/>); without a battle scene either, the
    /// request is logged and dropped.
    /// </summary>
    public static IEnumerator LoadScene(string levelName, bool showMinerLoadingForLongerLoadTimes, float minimumLoadingTime)
    {
        isManualMode = false;
        BrimvaleAnalytics.ReportEventWithDetail(BrimvaleAnalytics.Event.LoadScene, levelName);
        var runtime = Runtime.Require();
        if (loadingAsyncOperation is { IsDone: false } && _loadingRuntime == runtime) yield break;
        var scenes = runtime.SceneManager;
        if (!scenes.HasScene(levelName))
        {
            if (!scenes.HasScene(FallbackSceneName))
            {
                Log.Error("LoadingScreen: no scene named \"" + levelName + "\"");
                yield break;
            }
            Log.Warning("LoadingScreen: no scene named \"" + levelName + "\"; reloading \"" + FallbackSceneName
                        + "\" with the next level instead");
            GameController.QueueNextLevelInPlaceOfMissingScene();
            levelName = FallbackSceneName;
        }
        previousLevel = scenes.ActiveScene.Name;
        Log.Info("Start loading");
        if (showMinerLoadingForLongerLoadTimes) minimumLoadingTime = 0.5f;
        var op = scenes.LoadSceneAsync(levelName);
        op.AllowSceneActivation = false;
        loadingAsyncOperation = op;
        _loadingRuntime = runtime;
        timeStartedLoading = Time.UnscaledTime;
        while (true)
        {
            if (Time.UnscaledTime - timeStartedLoading >= minimumLoadingTime)
            {
                Time.TimeScale = 1f;
                ShopPresenter.SyncAllDisplayNumbersOnSceneChange();
                op.AllowSceneActivation = true;
                yield break;
            }
            yield return null;
        }
    }
}
