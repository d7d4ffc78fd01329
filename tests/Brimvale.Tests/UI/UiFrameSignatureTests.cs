/*
 * Checks the fingerprint that tells whether the drawn interface changed, and the set of screen
 * regions that goes with it. The constructor builds a card with a price label, and Compute hashes
 * the canvas for a 1280 x 720 screen, filling a region set if one is given. AssignRegions then
 * relies on that set to give a hash per region and a region index per visited node. The last test
 * exercises UiRegionSet on its own with random rectangles.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

/// <summary>The kept interface picture is reused only while nothing drawn changed: every drawn change must move the fingerprint.</summary>
public sealed class UiFrameSignatureTests : UiFixture
{
    /// <summary>
    /// Text width is faked as half the font size per character, so "150" at size 20 measures 30 and
    /// no font is needed.
    /// </summary>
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

    /// <summary>
    /// These names must match the cases of the switch below. A name without a case changes nothing,
    /// so its row fails on the final comparison.
    /// </summary>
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
            // A single step in one channel, the smallest colour change there is, must already
            // count.
            case "image colour": _box.Color = new Color(41, 60, 90); break;
            case "fill": _box.FillAmount = 0.51f; break;
            case "moved": _box.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(1f, 0f); break;
            case "fade": _box.gameObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "outline": _label.gameObject.AddComponent<Outline>(); break;
            case "outline colour":
                _label.gameObject.AddComponent<Outline>();
                // Adding the outline changes the fingerprint by itself, so the starting value is
                // taken again to isolate the change of colour.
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
        // The label lies inside the card, so both share one region, and the clear box over the
        // whole screen adds none.
        Assert.Equal(1, regions.Count);
        var (x, y, w, h) = regions[0];
        // The card covers x 10 to 110 and y 10 to 70. The region may be somewhat larger, but not
        // smaller.
        Assert.True(x <= 10 && y <= 10 && x + w >= 110 && y + h >= 70, $"region {x},{y} {w}x{h} misses the card");
        Assert.True(w < 200 && h < 200, "a clear full-screen box must not widen the copy");
    }

    // Each region of the kept picture is copied while its own fingerprint holds, so a change must move the fingerprint of
    // the region it is drawn in and no other, and the painter must be told which region each node it visits paints in.
    [Fact]
    public void A_change_moves_only_its_own_region_s_fingerprint_and_each_node_is_told_its_region()
    {
        var far = Box("Far", 900, 500, 120, 60);
        far.Color = new Color(200, 60, 40);
        var hidden = Box("Hidden", 600, 300, 50, 50);
        hidden.Color = new Color(0, 0, 0, 0);
        var regions = new UiRegionSet(16, 1280, 720);
        var hashes = new ulong[16];
        var nodes = new List<int>();
        (ulong Card, ulong Far) Fingerprints()
        {
            Compute(regions);
            // Runs after Compute, which fills the regions it reads. Both calls start afresh on
            // reused arguments: after two rounds there are still 2 regions and 4 nodes.
            _signature.AssignRegions(regions, hashes, nodes);
            Assert.Equal(2, regions.Count);
            // The order of regions is not assumed. The card starts near x = 10 and the far box
            // near 900, so 500 tells them apart.
            int card = regions[0].X < 500 ? 0 : 1;
            return (hashes[card], hashes[1 - card]);
        }

        var before = Fingerprints();
        Assert.Equal(before, Fingerprints());
        // the visited nodes in order: the card, its price, the far box, the clear box (which paints nothing)
        Assert.Equal(4, nodes.Count);
        // The label paints in the card's region, so its entry holds the same index; -1 marks a
        // node that paints nothing.
        Assert.Equal(nodes[0], nodes[1]);
        Assert.NotEqual(nodes[0], nodes[2]);
        Assert.Equal(-1, nodes[3]);
        var (x, _, _, _) = regions[nodes[2]];
        Assert.True(x >= 800, "the far box is told the card's region");

        _label.Content = "125";
        var afterText = Fingerprints();
        Assert.NotEqual(before.Card, afterText.Card);
        Assert.Equal(before.Far, afterText.Far);

        far.Color = new Color(201, 60, 40);
        var afterColour = Fingerprints();
        Assert.Equal(afterText.Card, afterColour.Card);
        Assert.NotEqual(afterText.Far, afterColour.Far);
    }

    /// <summary>
    /// 40 rectangles do not fit in 3 or 16 entries one by one, so both capacities force the set to
    /// merge areas.
    /// </summary>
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
            // The fractions make edges fall inside pixels, and a start near 189 with a size up to
            // 29 reaches past the 200-pixel surface, so rounding and clipping are both exercised.
            // The fixed seed repeats the same rectangles on every run.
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
        // A rectangle touches the pixels from its floored start to its rounded-up end: 10.3 to
        // 15.3 covers pixels 10 to 15. A count of 1 means covered, and by one region alone.
        foreach (var r in added)
            for (int py = (int)r.YMin; py < Math.Min(200, (int)MathF.Ceiling(r.YMax)); py++)
                for (int px = (int)r.XMin; px < Math.Min(200, (int)MathF.Ceiling(r.XMax)); px++)
                    Assert.Equal(1, cover[px, py]);
        foreach (var c in cover) Assert.InRange(c, 0, 1);
        // every added area is found in the region that holds it
        foreach (var r in added)
        {
            var (x, y, w, h) = set[set.IndexOf(r)];
            Assert.True(x <= (int)r.XMin && y <= (int)r.YMin && x + w >= Math.Min(200, (int)MathF.Ceiling(r.XMax)) && y + h >= Math.Min(200, (int)MathF.Ceiling(r.YMax)));
        }
        // An area that lies in no region gives -1 rather than the nearest one.
        Assert.Equal(-1, set.IndexOf(new Rect(300f, 300f, 10f, 10f)));
    }
}
