namespace Brimvale.Game;

public partial class Level
{
    /// <summary>Factors used instead on one difficulty; a factor of 0 keeps the base one.</summary>
    [Serializable]
    public class MultiplierOverrides
    {
        public float damageMultiplier;
        public float healthMultiplier;
    }
}
