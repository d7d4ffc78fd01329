using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Bench;

/// <summary>The per-frame draw-order sort of 10,000 sprites spread over layers and depths, as the host asks for it.</summary>
internal static class RenderSortBench
{
    private const int Sprites = 10_000;

    public static void Run()
    {
        using var runtime = new Runtime(seed: 1);
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Sprite");
            // depths as on the battlefield band, a few layers and orders
            go.Transform.Position = new Vector3(i * 0.01f, 0f, -2.28f - (i * 7919 % 1000) * 0.0025f);
            var s = go.AddComponent<SpriteRenderer>();
            s.SortingLayer = i % 3 * 10;
            s.SortingOrder = i % 5;
        }
        var registry = RenderRegistry.Current;
        var sorted = new List<Renderer>();
        Measurement.Report($"render: {Sprites:N0} sprites, draw order", warmup: 50, count: 500, () => registry.GetSorted(sorted));
    }
}
