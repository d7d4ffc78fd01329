/*
 * Checks the developer gifts from text to saved shop: TryParse turns "kind=amount" into a Gift or
 * an error text, and Give hands gifts out only while developer mode is on. A Gift with a null item
 * stands for gems.
 */
using Brimvale.Store;
using Brimvale.Tests.Game;
using Brimvale.Tests.Store;
using Brimvale.UserInterface;

namespace Brimvale.Tests.UserInterface;

// Switches the process-wide developer flag, which the battle's developer keys read too.
[Collection(BattleStaticsCollection.Name)]
public sealed class DeveloperGiftsTests
{
    [Theory]
    [InlineData("gems=500", null, 500)]
    [InlineData("HEAL=3", Item.HEAL, 3)]
    [InlineData("BASIC_LOOT_BOX=1000000", Item.BASIC_LOOT_BOX, 1_000_000)]
    public void Gifts_are_read_as_gems_or_an_item_kind(string text, Item? item, int amount)
    {
        Assert.True(DeveloperGifts.TryParse(text, out var gift, out _));
        Assert.Equal(new DeveloperGifts.Gift(item, amount), gift);
    }

    /// <summary>
    /// The amount must be plain digits from 1 to 1,000,000, and the kind must match its name
    /// exactly: "heal" fails on its case, and "18" is refused although .NET's enum parsing accepts
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData("gems")]
    [InlineData("gems=0")]
    [InlineData("gems=-5")]
    [InlineData("gems=1000001")]
    [InlineData("gems=1e3")]
    [InlineData("heal=2")]
    [InlineData("18=2")]
    [InlineData("TORCH=2")]
    [InlineData("=2")]
    [InlineData("HEAL=2=3")]
    public void Bad_gifts_are_refused_with_a_reason(string text)
    {
        Assert.False(DeveloperGifts.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Gifts_are_given_and_saved_only_in_developer_mode()
    {
        using var shop = new ScopedShop();
        bool was = DevModeAccessMenu.IsInDevMode;
        try
        {
            DevModeAccessMenu.IsInDevMode = false;
            Assert.False(DeveloperGifts.Give([new(null, 100)]));
            Assert.Equal(0, GemController.Gems);
            DevModeAccessMenu.IsInDevMode = true;
            Assert.True(DeveloperGifts.Give([new(null, 100), new(Item.HEAL, 2)]));
            // Reopening the shop makes the checks below read what was saved, not what was left in
            // memory.
            shop.Reopen();
            Assert.Equal(100, GemController.Gems);
            Assert.Equal(2, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
        }
        finally
        {
            DevModeAccessMenu.IsInDevMode = was;
        }
    }
}
