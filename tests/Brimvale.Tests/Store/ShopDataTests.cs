/*
 * Checks the shipped shop catalogue against the Item enum, then feeds ShopData.Validate small
 * hand-made catalogues and expects a ContentException whose message names the faulty record by
 * index and field.
 */
using Brimvale.Engine;
using Brimvale.Store;

namespace Brimvale.Tests.Store;

public sealed class ShopDataTests
{
    [Fact]
    public void The_catalogue_holds_every_item_kind_once_with_a_price_a_picture_and_a_front()
    {
        var data = Resources.Load<ShopData>(ShopData.ResourcePath)!;
        data.Validate();
        // Both sides are sorted and compared as whole sequences, so a missing kind fails as surely
        // as one listed twice.
        Assert.Equal(Enum.GetValues<Item>().Order(), data.items.Select(d => d.item).Order());
        Assert.Equal(10, data.gemsForWatchingAd);
        var chest = data.items.Single(d => d.item == Item.BASIC_LOOT_BOX);
        Assert.False(chest.isInGameSpell);
        Assert.All(data.items.Where(d => d.item != Item.BASIC_LOOT_BOX), d => Assert.True(d.isInGameSpell, d.item.ToString()));
        Assert.Equal(RaceType.RIFT, data.items.Single(d => d.item == Item.RAISE_GOLD).raceType);
        Assert.Contains(data.items, d => d.raceType == RaceType.WARDEN && d.isInGameSpell);
    }

    [Theory]
    [InlineData("cost", "items[1].cost")]
    [InlineData("twice", "items[1].item")]
    [InlineData("image", "items[1].image")]
    [InlineData("null", "items[1] is null")]
    public void A_bad_catalogue_record_is_named_by_its_field(string fault, string named)
    {
        var good = new ItemData { item = Item.HEAL, cost = 20, image = "Items/Heal" };
        var bad = fault switch
        {
            "cost" => new ItemData { item = Item.RAISE_GOLD, cost = 0, image = "Items/RaiseGold" },
            "twice" => new ItemData { item = Item.HEAL, cost = 5, image = "Items/Heal" },
            "image" => new ItemData { item = Item.RAISE_GOLD, cost = 5, image = " " },
            _ => null!,
        };
        // The good record comes first, so the fault is expected at index 1. In the "twice" case
        // the second HEAL is valid by itself and is refused only because index 0 already has that
        // kind.
        var e = Assert.Throws<ContentException>(() => new ShopData { items = [good, bad] }.Validate());
        Assert.Contains("ShopData: " + named, e.Message);
    }
}
