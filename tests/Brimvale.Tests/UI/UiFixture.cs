using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

/// <summary>
/// A fresh runtime with one canvas at one pixel per unit. Boxes are placed by their screen top-left corner,
/// so expectations hold whatever the screen size.
/// </summary>
public class UiFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiFixture()
    {
        Runtime = new Runtime(seed: 1);
        Canvas = MakeCanvas("Canvas", 0);
        Events = EventSystem.Current;
        // tests feed pointers themselves; the untouched mouse must not interfere
        Events.ReadInput = false;
    }

    public Runtime Runtime { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }

    public Canvas MakeCanvas(string name, int sortOrder, bool raycaster = true)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = sortOrder;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An image whose screen rectangle is (x, y, w, h) in pixels from the top-left, when its parent is the canvas.</summary>
    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Canvas.transform, keepWorld: false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return go.AddComponent<Image>();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>Presses and releases a pointer at one point, then runs a frame.</summary>
    public void Tap(Vector2 at, int pointer = 0)
    {
        Events.PointerDown(pointer, at);
        Events.PointerUp(pointer, at);
        Tick();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, int pointer = 0)
    {
        Events.PointerDown(pointer, from);
        Tick();
        for (int i = 1; i <= steps; i++)
        {
            Events.PointerMove(pointer, Vector2.Lerp(from, to, i / (float)steps));
            Tick();
        }
        Events.PointerUp(pointer, to);
        Tick();
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
