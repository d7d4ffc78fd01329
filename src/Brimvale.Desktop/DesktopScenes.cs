using Brimvale.Desktop.Scenes;
using Brimvale.Engine;

namespace Brimvale.Desktop;

/// <summary>The scenes the desktop executable can open by name (--scene).</summary>
public static class DesktopScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(BattlefieldPreviewScene.SceneName, BattlefieldPreviewScene.Build);
        scenes.Register(ShowcaseScene.SceneName, ShowcaseScene.Build);
        Brimvale.Game.GameScene.Register(scenes);
    }
}
