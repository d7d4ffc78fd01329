namespace Brimvale.Game.Entities;

public partial class Unit
{
    // A blow by a unit whose skin carries the galvanic charge charges it; the hand-driven unit releases on
    // every blow, a computer unit when it is full.
    partial void ChargeGalvanic(Unit inflictor, DamageParameters p)
    {
        if (inflictor.currentSkin is not { hasGalvanicCharge: true } || p.damageType == DAMAGE_TYPE.GALVANIC) return;
        var charge = inflictor.GetComponent<GalvanicCharge>() ?? inflictor.gameObject.AddComponent<GalvanicCharge>();
        var army = inflictor.Team;
        if (army != null && ReferenceEquals(army.UnitSelected, inflictor))
        {
            charge.SummonChargedLightning(this, inflictor);
            return;
        }
        if (army != null && IsEnemyArmy(army) && charge.GetCharge() == charge.GetMaxCharge())
        {
            charge.SummonChargedLightning(this, inflictor);
            return;
        }
        charge.AddCharge();
    }
}
