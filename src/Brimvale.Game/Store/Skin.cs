using Brimvale.Game.Entities;

namespace Brimvale.Store;

/// <summary>A unit skin: attachments per upgrade level and the ability flags that battle code reads.</summary>
public class Skin : BaseSkin
{
    public string[] weaponAttachments = [];
    public string[] bagAttachments = [];
    public string[] quiverAttachments = [];
    public string[] helmetAttachments = [];
    public string[] arrowAttachments = [];

    public bool hasLifeSteal;
    public bool hasDamageReflect;
    public bool hasIncreasedBuildSpeed;
    public bool hasStunReduction;
    public bool hasSlowWhenDamageEnemy;
    public bool hasBonusToZombie;
    public bool isResistantToPoison;
    public bool hasBuildCostDecrease;
    public bool hasExtraHealth;
    public bool hasSpawnDeadOnDeath;
    public bool hasUserControlledBurn;
    public bool hasUserControlledSpeedAndAttackSpeed;
    public bool hasUserControlledFreeze;
    public bool hasUserControlledSplash;
    public bool hasUserControlledExtraSpeed;
    public bool doesUnlockExtraSpell;
    public bool hasGalvanicCharge;
    public bool hasUserControlGalvanicChargeRelease;

    /// <summary>
    /// The statue sash that goes with the skin: its name from the first capital letter on, that letter in
    /// lower case; the whole name when it has no capital letter.
    /// </summary>
    public string GetSashName()
    {
        for (int i = 0; i < name.Length; i++)
            if (char.IsUpper(name[i])) return char.ToLowerInvariant(name[i]) + name[(i + 1)..];
        return name;
    }

    /// <summary>The unit type a skinnable kind is looked up under; castle archers and unknown values give the miner.</summary>
    public static Unit.Type GetTypeFromSkinnableUnit(SkinableUnit t) => t switch
    {
        SkinableUnit.HACKLOR => Unit.Type.HACKLOR,
        SkinableUnit.ARCHER => Unit.Type.ARCHER,
        SkinableUnit.PIKEHOLT => Unit.Type.PIKEHOLT,
        SkinableUnit.SORCELUS => Unit.Type.SORCELUS,
        SkinableUnit.GIANT => Unit.Type.GIANT,
        SkinableUnit.STATUE => Unit.Type.STATUE,
        _ => Unit.Type.MINER,
    };

    /// <summary>Same run-time type, same unit and same name.</summary>
    public override bool Equals(object? obj) =>
        obj is Skin other && other.GetType() == GetType() && other.unit == unit && other.name == name;

    public override int GetHashCode() => HashCode.Combine(GetType(), unit, name);
}
