/*
 * Opens the in-game shop in a running battle and closes it, checking that time stops at 0
 * meanwhile and then returns to the earlier scale, even when that was already 0.
 */
using Brimvale.Engine;
using Brimvale.Tests.Game;

namespace Brimvale.Tests.Store;

[Collection(BattleStaticsCollection.Name)]
public sealed class InGameShopTests
{
    [Theory]
    [InlineData(0f)]  // opened over the start scroll: the battle keeps waiting for it
    [InlineData(1f)]
    public void Closing_the_shop_gives_back_the_time_scale_it_was_opened_at(float before)
    {
        using var b = new BattleSceneFixture();
        b.Tick(2);
        Time.TimeScale = before;
        b.Controller.InGameShop.OpenShop();
        Assert.Equal(0f, Time.TimeScale);
        b.Controller.InGameShop.CloseShop();
        Assert.Equal(before, Time.TimeScale);
    }
}
