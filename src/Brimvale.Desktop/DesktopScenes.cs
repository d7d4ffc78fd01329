using Brimvale.Desktop.Scenes;
using Brimvale.Engine;

namespace Brimvale.Desktop;

/// <summary>The scenes the desktop executable can open by name (--scene).</summary>
public static class DesktopScenes
{
    /// <summary>The names <see cref="RegisterAll"/> registers.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [BattlefieldPreviewScene.SceneName, ShowcaseScene.SceneName, Brimvale.Game.GameScene.Name];

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(BattlefieldPreviewScene.SceneName, BattlefieldPreviewScene.Build);
        scenes.Register(ShowcaseScene.SceneName, ShowcaseScene.Build);
        Brimvale.Game.GameScene.Register(scenes);
    }
}
