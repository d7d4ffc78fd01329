using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Effects;

/// <summary>Places pooled effects where the player can see them, and nowhere else.</summary>
public static class EffectsSpawner
{
    /// <summary>
    /// The pooled effect <paramref name="effectName"/> at <paramref name="location"/>, its renderers on the
    /// sorting layer <paramref name="layer"/> and its depth from its own y; none, taking nothing from the pool,
    /// when the point is off screen or there is no battle camera. <paramref name="sortingOrder"/> is not applied:
    /// each effect keeps the order its template gives it.
    /// </summary>
    public static GameObject? SpawnEffect(string effectName, float sortingOrder, Vector3 location, string layer)
    {
        var gc = GameController.Instance;
        var camera = Exists.Alive(gc) ? gc!.GameCamera : null;
        if (camera == null || !Exists.Alive(camera) || !camera.IsOnScreen(location)) return null;
        int sortingLayer = SortingLayers.FromName(layer);
        var effect = Pools.GetEffect(effectName);
        if (effect == null) return null;
        // PERF: effects have a renderer or two; the search allocates its small list once per spawn
        foreach (var r in effect.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingLayer = sortingLayer;
        effect.Transform.Position = location;
        RenderLayer.SetRenderLayer(effect, null, 0f);
        return effect;
    }
}
