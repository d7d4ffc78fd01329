using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Store;

/// <summary>The statue skins shipped as content: each loads, brings a statue to stand and carries its one power.</summary>
public sealed class StatueSkinContentTests
{
    [Theory]
    [InlineData("StatueSkins/Inferno", "inferno", true, false)]
    [InlineData("StatueSkins/Glacial", "glacial", false, true)]
    public void A_statue_skin_loads_with_a_statue_template_and_its_power(string path, string name, bool burn, bool glacial)
    {
        var skin = Resources.Load<StatueSkin>(path)!;

        Assert.Equal(name, skin.name);
        Assert.Equal(BaseSkin.SkinableUnit.STATUE, skin.unit);
        Assert.True(skin.cost > 0); // a free skin would be worn by everybody without choosing it
        Assert.Equal(burn, skin.hasBurnDamageRadiusBonus);
        Assert.Equal(glacial, skin.hasGlacialRadiusBonus);
        // the level swaps in the skin's statue only when it has one, and the battle needs a Statue on it
        var statue = skin.statueTemplate!;
        Assert.NotNull(statue.GetComponent<Statue>());
        Assert.NotNull(statue.GetComponentInChildren<StatueSashView>(includeInactive: true));
    }
}
