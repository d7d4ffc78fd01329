using Brimvale.Game;

namespace Brimvale.Tests.Game;

/// <summary>A level whose answers to the commander's two questions are set by the test.</summary>
public class CommanderTestLevel : Level
{
    public bool allowBuild = true;
    public bool allowAttack = true;

    public override bool ShouldEnemyAiBuildUnits() => allowBuild;

    public override bool EnemyAllowedToAttack() => allowAttack;
}
