using System.Numerics;
using System.Runtime.CompilerServices;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

/// <summary>The kept interface picture is reused only while nothing drawn changed: every drawn change must move the fingerprint.</summary>
public sealed class UiFrameSignatureTests : UiFixture
{
    private readonly UiFrameSignature _signature = new(new ConditionalWeakTable<Text, UiTextLayout>(), static (t, size, _) => t.Length * size * 0.5f);
    private readonly Image _box;
    private readonly Text _label;

    public UiFrameSignatureTests()
    {
        _box = Box("Card", 10, 10, 100, 60);
        _box.Color = new Color(40, 60, 90);
        _box.FillMethod = FillMethod.Vertical;
        _box.FillAmount = 0.5f;
        var go = new GameObject("Price");
        go.Transform.SetParent(_box.transform, keepWorld: false);
        go.AddComponent<RectTransform>();
        _label = go.AddComponent<Text>();
        _label.Content = "150";
        _label.FontSize = 20;
    }

    private ulong Compute(UiRegionSet? regions = null) =>
        _signature.Compute([Canvas], 1280, 720, regions);

    public static TheoryData<string> Changes => new()
    {
        "text", "text colour", "image colour", "fill", "moved", "fade", "outline", "outline colour", "hidden", "shape",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_drawn_change_moves_the_fingerprint_and_an_unchanged_frame_keeps_it(string change)
    {
        ulong before = Compute();
        Assert.Equal(before, Compute());
        switch (change)
        {
            case "text": _label.Content = "125"; break;
            case "text colour": _label.Color = new Color(255, 0, 0); break;
            case "image colour": _box.Color = new Color(41, 60, 90); break;
            case "fill": _box.FillAmount = 0.51f; break;
            case "moved": _box.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(1f, 0f); break;
            case "fade": _box.gameObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "outline": _label.gameObject.AddComponent<Outline>(); break;
            case "outline colour":
                _label.gameObject.AddComponent<Outline>();
                before = Compute();
                _label.GetComponent<Outline>()!.EffectColor = new Color(1, 2, 3);
                break;
            case "hidden": _label.Enabled = false; break;
            case "shape": _box.Shape = Image.CircleShape; break;
        }
        Assert.NotEqual(before, Compute());
    }

    [Fact]
    public void Regions_cover_what_draws_and_skip_clear_boxes()
    {
        var hitArea = Box("HitArea", 0, 0, 1280, 720);
        hitArea.Color = new Color(0, 0, 0, 0);
        var regions = new UiRegionSet(16, 1280, 720);
        Compute(regions);
        Assert.Equal(1, regions.Count);
        var (x, y, w, h) = regions[0];
        Assert.True(x <= 10 && y <= 10 && x + w >= 110 && y + h >= 70, $"region {x},{y} {w}x{h} misses the card");
        Assert.True(w < 200 && h < 200, "a clear full-screen box must not widen the copy");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    public void Regions_never_overlap_and_cover_every_added_pixel(int capacity)
    {
        var set = new UiRegionSet(capacity, 200, 200);
        var added = new List<Rect>();
        var random = new System.Random(7);
        for (int i = 0; i < 40; i++)
        {
            var r = new Rect(random.Next(0, 190) + 0.3f, random.Next(0, 190) + 0.6f, random.Next(1, 30), random.Next(1, 30));
            added.Add(r);
            set.Add(r);
        }
        Assert.InRange(set.Count, 1, capacity);
        var cover = new int[200, 200];
        for (int i = 0; i < set.Count; i++)
        {
            var (x, y, w, h) = set[i];
            for (int py = y; py < y + h; py++)
                for (int px = x; px < x + w; px++) cover[px, py]++;
        }
        foreach (var r in added)
            for (int py = (int)r.YMin; py < Math.Min(200, (int)MathF.Ceiling(r.YMax)); py++)
                for (int px = (int)r.XMin; px < Math.Min(200, (int)MathF.Ceiling(r.XMax)); px++)
                    Assert.Equal(1, cover[px, py]);
        foreach (var c in cover) Assert.InRange(c, 0, 1);
    }
}
