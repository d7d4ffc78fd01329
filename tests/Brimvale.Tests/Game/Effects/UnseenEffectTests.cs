using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Effects;

/// <summary>
/// Hit numbers and rising popups rest out of the frame walk while no window shows their battle. One that was
/// switched on unseen and is then shown must move, grow and fade from then on exactly as a twin switched on at
/// the moment of showing (which is where the unseen one stood: it had done nothing), to the bit.
/// </summary>
public sealed class UnseenEffectTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Runtime _rt = new(seed: 2);
    public void Dispose() => _rt.Dispose();

    private static GameObject Make(string template, Vector3 at, HealthTick? like)
    {
        var go = GameObject.Instantiate(Resources.Load<GameObject>(template)!);
        go.Transform.Position = at;
        if (go.GetComponent<HealthTick>() is { } tick)
        {
            tick.init(1, at, 30, HealthTick.DisplayType.NORMAL, false, 0.1f);
            if (like != null) tick.velocity = like.velocity; // its flight is drawn at random
        }
        return go;
    }

    private static List<int> Look(GameObject go)
    {
        var t = go.Transform;
        var bits = new List<int>();
        foreach (var v in new[] { t.Position, t.LocalScale })
            bits.AddRange([BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)]);
        foreach (var s in go.GetComponentsInChildren<SpriteRenderer>(true)) bits.AddRange([s.Color.R, s.Color.G, s.Color.B, s.Color.A]);
        foreach (var s in go.GetComponentsInChildren<TextRenderer>(true)) bits.AddRange([s.Color.R, s.Color.G, s.Color.B, s.Color.A]);
        return bits;
    }

    [Theory]
    [InlineData("Effects/HealthTick")] // flies, falls and fades
    [InlineData("Effects/Heal")] // rises, grows and fades its pictures
    [InlineData("Effects/GoldIncome")] // rises and fades its text
    public void An_effect_switched_on_unseen_moves_once_shown_as_one_switched_on_then(string template)
    {
        var unseen = Make(template, new Vector3(1f, 2f, 0f), null);
        for (int i = 0; i < 5; i++) _rt.Tick(Frame);
        var before = Look(unseen);

        _rt.IsShown = true;
        var twin = Make(template, new Vector3(1f, 2f, 0f), unseen.GetComponent<HealthTick>());
        Assert.Equal(before, Look(twin));
        for (int i = 0; i < 20; i++)
        {
            _rt.Tick(Frame);
            Assert.True(unseen.ActiveSelf && twin.ActiveSelf);
            Assert.Equal(Look(twin), Look(unseen));
        }
        Assert.NotEqual(before, Look(unseen));
    }
}
