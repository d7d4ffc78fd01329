/*
 * Tests the shop's static controllers for gems and inventory, and the presenter that holds the
 * numbers shown on screen. A change goes to the real balance or count at once, while the shown
 * number may follow in steps but must never pass it. Each test gets a fresh ScopedShop, which also
 * records the reported events; calling Reopen on it stands for a restart. The class joins the
 * battle statics collection because the state it changes is static.
 */
using Brimvale.Store;
using Brimvale.Store.DistributedCounter;
using Brimvale.Tests.Game;

namespace Brimvale.Tests.Store;

[Collection(BattleStaticsCollection.Name)]
public sealed class GemsAndItemsTests : IDisposable
{
    private readonly ScopedShop _shop = new();

    public void Dispose() => _shop.Dispose();

    private IEnumerable<Dictionary<string, object>> EventsNamed(string name) =>
        _shop.Events.Where(e => e.Name == name).Select(e => e.Parameters);

    [Fact]
    public void Giving_zero_gems_changes_nothing_and_reports_nothing()
    {
        ShopLoader.Load();
        // Taken after Load, so that anything loading itself may write is not mistaken for an
        // effect of the empty gift.
        var saved = Brimvale.Engine.Storage.Prefs.GetString(ShopSaveData.Key, null);
        int gained = 0;
        void OnGain() => gained++;
        GemController.GainedGems += OnGain;
        try
        {
            GemController.GiveGems(0, null, true, "Gems", null);
        }
        finally
        {
            // The event is static and outlives the test, so the handler has to be removed even
            // when the call throws.
            GemController.GainedGems -= OnGain;
        }
        Assert.Equal(0, gained);
        Assert.Empty(_shop.Events);
        Assert.Equal(saved, Brimvale.Engine.Storage.Prefs.GetString(ShopSaveData.Key, null));
    }

    [Fact]
    public void A_gift_is_reported_with_its_source_and_shown()
    {
        GemController.GiveGems(25, null, true, "Gems", null);
        GemController.GiveGems(5, null, false, null, null);
        // A gift without a source is still reported, with an empty string in place of null.
        Assert.Equal([("Gems", 25), ("", 5)], EventsNamed("GiveGems").Select(p => ((string)p["gemSource"], (int)p["amount"])));
        Assert.Equal(30, ShopPresenter.GemsToDisplay);
    }

    /// <summary>
    /// The pack pays 40 in either mode; without it a campaign win pays 20 and an endless one 10.
    /// The repeat needs a won battle first and can be used once for each. With 20 the balance runs
    /// 20, 40, 60, 80, hence the factors 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(false, false, 20)]
    [InlineData(true, false, 40)]
    [InlineData(true, true, 40)]
    [InlineData(false, true, 10)]
    public void A_won_battle_pays_by_mode_and_pack_and_its_advertisement_repeat_pays_once(bool pack, bool endless, int expected)
    {
        int slot = CampaignData.saveSlotIndex;
        try
        {
            // Slot 11 selects the endless mode for this test; the slot is static, so the finally
            // block restores it.
            if (endless) CampaignData.saveSlotIndex = 11;
            InfinityPackController.HasInfinityPack = pack;
            Assert.False(GemController.GiveGemsAsRewardForWatchingAd());
            GemController.GiveGemsForEndOfMatch(null);
            Assert.Equal(expected, GemController.Gems);
            Assert.True(GemController.GiveGemsAsRewardForWatchingAd());
            Assert.False(GemController.GiveGemsAsRewardForWatchingAd());
            Assert.Equal(2 * expected, GemController.Gems);
            GemController.GiveGemsForEndOfMatch(null);
            Assert.True(GemController.GiveGemsAsRewardForWatchingAd());
            Assert.Equal(4 * expected, GemController.Gems);
        }
        finally
        {
            CampaignData.saveSlotIndex = slot;
        }
    }

    [Fact]
    public void Spending_while_gems_fly_in_never_leaves_the_shown_number_above_the_balance()
    {
        ShopLoader.Load();
        // 130 gems arrive; the fly-in lands them as fractional shares, and 100 are spent in mid-flight.
        GemController.GemCounter.Add(130);
        // Three shares of about 18.57 bring the shown number to roughly 55. Spending 100 leaves a
        // balance of 30, so the shown number must drop to 30 at once.
        for (int i = 0; i < 3; i++) ShopPresenter.IncrementGemsToDisplay(130f / 7f);
        GemController.SpendGems(100);
        Assert.Equal(30, ShopPresenter.GemsToDisplay);
        // The four late shares would add about 74 more; each must be held at the balance.
        for (int i = 3; i < 7; i++)
        {
            ShopPresenter.IncrementGemsToDisplay(130f / 7f);
            Assert.True(ShopPresenter.GemsToDisplay <= GemController.Gems);
        }
        Assert.Equal(30, ShopPresenter.GemsToDisplay);
    }

    [Fact]
    public void Fractional_shares_of_a_gain_add_up_to_it_exactly_even_for_large_balances()
    {
        ShopLoader.Load();
        // Near 200,000 neighbouring float values are 1/64 apart, so a running total kept in float
        // would round every share. The shown number must still end at exactly 200,130.
        GemController.GiveGems(200_000, null, false, null, null);
        GemController.GemCounter.Add(130);
        for (int i = 0; i < 7; i++) ShopPresenter.IncrementGemsToDisplay(130f / 7f);
        Assert.Equal(200_130, ShopPresenter.GemsToDisplay);
        // A surplus step past the balance must change nothing.
        ShopPresenter.IncrementGemsToDisplay(1);
        Assert.Equal(200_130, ShopPresenter.GemsToDisplay);
        GemController.GemCounter.Add(2);
        // The 2 gems were added without any display step, so the scene change alone has to bring
        // the shown number level with the balance.
        ShopPresenter.SyncAllDisplayNumbersOnSceneChange();
        Assert.Equal(200_132, ShopPresenter.GemsToDisplay);
    }

    [Fact]
    public void Chests_given_with_animation_count_at_once_report_once_and_show_one_by_one_to_the_count()
    {
        InventoryController.GiveItem(Item.BASIC_LOOT_BOX, 3, hasAnimation: true);
        InventoryController.GiveItem(Item.HEAL, 2, hasAnimation: false);
        Assert.Equal(3, InventoryController.GetNumberOfItemInInventory(Item.BASIC_LOOT_BOX));
        Assert.Equal(3, ShopPresenter.GetNumberOfItemInInventoryToDisplay(Item.BASIC_LOOT_BOX));
        Assert.Equal(2, ShopPresenter.GetNumberOfItemInInventoryToDisplay(Item.HEAL));
        Assert.Equal([3], EventsNamed("ChestReceive").Select(p => (int)p["chests"]));
        // One event in total: three chests make one report, and the gift of HEAL makes none.
        Assert.Single(_shop.Events);
        // No gift stands behind this step, so the shown number must stay at the held count of 2.
        ShopPresenter.DisplayInventoryIncrement(Item.HEAL);
        Assert.Equal(2, ShopPresenter.GetNumberOfItemInInventoryToDisplay(Item.HEAL));
        Assert.Equal(0, ShopPresenter.GetNumberOfItemInInventoryToDisplay(Item.SUMMON_VURMAK));
    }

    /// <summary>
    /// The rows are a free item with no gems, the exact price, one gem short and a surplus. A
    /// refused purchase must leave gems and inventory alone, both real and shown.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, 0)]
    [InlineData(20, false, true, 0)]
    [InlineData(19, false, false, 19)]
    [InlineData(50, false, true, 30)]
    public void Buying_an_item_costs_its_price_unless_free(int gems, bool free, bool bought, int gemsAfter)
    {
        // The rows are worked out for a price of 20; this fails first and plainly if the price
        // changes.
        Assert.Equal(20, InventoryController.GetItemData(Item.HEAL)!.cost);
        GemController.GiveGems(gems, null, false, null, null);
        Assert.Equal(bought, InventoryController.BuyItem(Item.HEAL, free));
        Assert.Equal(gemsAfter, GemController.Gems);
        Assert.Equal(gemsAfter, ShopPresenter.GemsToDisplay);
        Assert.Equal(bought ? 1 : 0, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
        Assert.Equal(bought ? 1 : 0, ShopPresenter.GetNumberOfItemInInventoryToDisplay(Item.HEAL));
    }

    /// <summary>
    /// Using an item never received reports nothing. Once one has been given, the second try fails
    /// for lack of stock but is still reported, so one item gives two ItemBuy events, each with the
    /// cost of 20.
    /// </summary>
    [Fact]
    public void Consuming_needs_a_held_item_and_reports_every_use_of_a_held_kind()
    {
        Assert.False(InventoryController.ConsumeItem(Item.HEAL));
        Assert.Empty(_shop.Events);
        InventoryController.GiveItem(Item.HEAL, 1, false);
        Assert.True(InventoryController.ConsumeItem(Item.HEAL));
        Assert.False(InventoryController.ConsumeItem(Item.HEAL));
        Assert.Equal(0, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
        Assert.Equal(0, ShopPresenter.GetNumberOfItemInInventoryToDisplay(Item.HEAL));
        Assert.Equal([("HEAL", 20), ("HEAL", 20)], EventsNamed("ItemBuy").Select(p => ((string)p["item"], (int)p["cost"])));
        // Reopening shows that the use was saved: the item must not come back after a restart.
        _shop.Reopen();
        Assert.Equal(0, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
    }

    [Fact]
    public void A_rift_item_counts_only_while_one_is_held()
    {
        // HEAL is not a rift item, so even four of them do not count.
        InventoryController.GiveItem(Item.HEAL, 4, false);
        Assert.False(InventoryController.HasARiftItem());
        InventoryController.GiveItem(Item.RAISE_GOLD, 1, false);
        Assert.True(InventoryController.HasARiftItem());
        // Using the last one brings the count to zero, and having held the kind before is not
        // enough.
        InventoryController.ConsumeItem(Item.RAISE_GOLD);
        Assert.False(InventoryController.HasARiftItem());
    }

    [Fact]
    public void The_install_id_is_random_per_install_and_kept_across_restarts()
    {
        string id = DeviceId.GetDeviceId();
        _shop.Reopen();
        Assert.Equal(id, DeviceId.GetDeviceId());
        // A second shop stands for another install and must get its own id. The id must not
        // contain the machine name either.
        using var other = new ScopedShop();
        Assert.NotEqual(id, DeviceId.GetDeviceId());
        Assert.DoesNotContain(Environment.MachineName, id, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_shown_item_change_is_announced()
    {
        int announced = 0;
        void OnChange() => announced++;
        ShopPresenter.InventoryShownChanged += OnChange;
        try
        {
            InventoryController.GiveItem(Item.HEAL, 2, false);
            InventoryController.ConsumeItem(Item.HEAL);
        }
        finally
        {
            ShopPresenter.InventoryShownChanged -= OnChange;
        }
        // One announcement for the gift and one for the use are the minimum; the test allows more.
        Assert.True(announced >= 2);
    }
}
