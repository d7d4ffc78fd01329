namespace Brimvale.Tests.Game;

/// <summary>
/// Tests that write the battle's process-wide statics (the controller and level instances) share this
/// collection, so they never run alongside each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BattleStaticsCollection
{
    public const string Name = "Battle statics";
}
