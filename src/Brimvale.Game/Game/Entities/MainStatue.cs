namespace Brimvale.Game.Entities;

/// <summary>A statue as the main statue of an army; it behaves exactly as <see cref="Statue"/>.</summary>
public sealed class MainStatue : Statue
{
}
