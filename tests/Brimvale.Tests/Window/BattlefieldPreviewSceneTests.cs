/*
 * Runs the battlefield preview scene in a seeded Runtime with no window and checks its layout,
 * camera movement and layered backdrop. xUnit builds a new instance for each test, so the
 * constructor loads a fresh scene and Dispose ends its runtime. Tests feed mouse or key state into
 * the runtime's input, tick frames of a sixtieth of a second, then compare the camera's position
 * with limits worked out from the field's edges.
 */
using System.Numerics;
using Brimvale.Desktop;
using Brimvale.Desktop.Scenes;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Tests.Window;

// Headless: the scene is only objects, so its camera rules run without a window (at the default screen size).
public sealed class BattlefieldPreviewSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Runtime _rt = new(seed: 1);
    private readonly Camera _camera;

    public BattlefieldPreviewSceneTests()
    {
        DesktopScenes.RegisterAll(_rt.SceneManager);
        _rt.SceneManager.LoadScene(BattlefieldPreviewScene.SceneName);
        _rt.Tick(0f);
        _rt.Tick(Frame);
        // Read only after the scene is loaded and ticked; the limits below depend on this camera's
        // view width.
        _camera = Camera.Main!;
    }

    public void Dispose() => _rt.Dispose();

    private float CameraX => _camera.transform.Position.X;
    /// <summary>
    /// The camera's position is the centre of the view, so it stops half a view width inside the
    /// field for the view's edge to meet the field's edge.
    /// </summary>
    private float MinX => BattlefieldPreviewScene.FieldLeft + _camera.ViewWidth / 2f;
    private float MaxX => BattlefieldPreviewScene.FieldRight - _camera.ViewWidth / 2f;

    private void Pointer(float x, bool held)
    {
        // Each call is one frame of input at a fixed height, so the step in x between calls sets
        // the drag speed.
        _rt.Input.SetMouse(new Vector2(x, 400f), 0, held);
        _rt.Tick(Frame);
    }

    [Fact]
    public void The_strip_has_each_army_s_wall_and_statue_at_its_end_and_the_view_starts_at_the_left()
    {
        float middle = (BattlefieldPreviewScene.BandTop + BattlefieldPreviewScene.BandBottom) / 2f;
        var expected = new (string Name, float X, float Z, float Facing)[]
        {
            ("Friendly Statue", -23f, 0f, 1f), ("Enemy Statue", 23f, 0f, -1f),
            ("Friendly Wall", -28.3f, -1f, 1f), ("Enemy Wall", 28.3f, -1f, -1f),
        };
        foreach (var (name, x, z, facing) in expected)
        {
            var t = GameObject.Find(name)!.Transform;
            Assert.Equal(new Vector3(x, middle, z), t.Position, new Vector3Tolerance(1e-3f));
            Assert.Equal(facing, t.LocalScale.X);
        }
        Assert.Equal(MinX, CameraX, 3);
        Assert.True(RenderRegistry.Current.Count > 100);
    }

    [Fact]
    public void Dragging_moves_the_field_with_the_pointer_and_a_flick_carries_on_within_the_field()
    {
        Pointer(900f, true);
        float start = CameraX;
        for (int i = 1; i <= 10; i++) Pointer(900f - i * 20f, true);
        // Ten steps of 20 pixels take the pointer from 900 to 700; the camera goes right by those
        // 200 pixels in world units, keeping the field under the pointer.
        Assert.Equal(start + 200f / _camera.PixelsPerUnit, CameraX, 3);

        float released = CameraX;
        // Releases where the last drag step ended, so movement after this comes from the flick and
        // not from the pointer.
        Pointer(700f, false);
        for (int i = 0; i < 120; i++) _rt.Tick(Frame);
        Assert.True(CameraX > released, "a flick keeps the view moving for a moment");
        float settled = CameraX;
        _rt.Tick(Frame);
        Assert.Equal(settled, CameraX, 3);

        // dragging the other way far past the end stops at the left limit
        Pointer(100f, true);
        // Drags 3000 pixels to the right, which pushes the camera left until the limit holds it.
        for (int i = 1; i <= 30; i++) Pointer(100f + i * 100f, true);
        Assert.Equal(MinX, CameraX, 3);
    }

    [Fact]
    public void Arrow_keys_pan_and_stop_at_the_ends()
    {
        _rt.Input.SetKey(KeyCode.RightArrow, true);
        for (int i = 0; i < 30; i++) _rt.Tick(Frame);
        // Thirty frames are half a second, so at 14 units a second the camera has moved 7 units.
        Assert.Equal(MinX + 0.5f * 14f, CameraX, 2);
        for (int i = 0; i < 600; i++) _rt.Tick(Frame);
        Assert.Equal(MaxX, CameraX, 3);
        // The right key is let go first, so that only the left one is held for the way back.
        _rt.Input.SetKey(KeyCode.RightArrow, false);
        _rt.Input.SetKey(KeyCode.LeftArrow, true);
        for (int i = 0; i < 600; i++) _rt.Tick(Frame);
        Assert.Equal(MinX, CameraX, 3);
    }

    [Fact]
    public void Distant_layers_follow_the_camera_by_their_share()
    {
        _rt.Input.SetKey(KeyCode.RightArrow, true);
        for (int i = 0; i < 60; i++) _rt.Tick(Frame);
        // With a factor of 0.8 and the camera at 10, a layer stands at 8 and slides just 2 units
        // across the view; a larger factor looks farther away.
        foreach (var (name, factor) in new[] { ("Far Hills", 0.8f), ("Mid Hills", 0.58f), ("Near Hills", 0.32f), ("Clouds", 0.88f) })
            Assert.Equal(CameraX * factor, GameObject.Find(name)!.Transform.Position.X, 3);
        Assert.Equal(0f, GameObject.Find("Ground")!.Transform.Position.X);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
