using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

/// <summary>A level whose end-of-battle answers are set by the test.</summary>
public class ScriptedEndLevel : Level
{
    public bool runHome;
    public bool cheer;
    public bool standStill;

    public override bool ShouldRunHome(Unit unit) => runHome;
    public override bool ShouldUnitCheer(Unit unit) => cheer;
    public override bool ShouldUnitStandStill(Unit unit) => standStill;
}
