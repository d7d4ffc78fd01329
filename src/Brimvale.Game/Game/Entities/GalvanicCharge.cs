using Brimvale.Engine;

namespace Brimvale.Game.Entities;

/// <summary>
/// The galvanic charges a unit carries (a unit-skin power): 0 to <see cref="MAX_CHARGES"/>, shown by the
/// unit's <see cref="Brimvale.ChargeIndicator"/>. The unit clears a leftover one at each new life. The
/// charged lightning release is built with the statue and skin powers.
/// </summary>
public class GalvanicCharge : Component
{
    public const int MAX_CHARGES = 10;

    [SerializeField] private int _numCharges;

    /// <summary>One more charge, up to the maximum; the indicator refreshes.</summary>
    public void AddCharge()
    {
        _numCharges = Math.Min(_numCharges + 1, MAX_CHARGES);
        RefreshIndicator();
    }

    /// <summary>No charges; the indicator refreshes.</summary>
    public void ResetCharge()
    {
        _numCharges = 0;
        RefreshIndicator();
    }

    public int GetCharge() => _numCharges;

    public int GetMaxCharge() => MAX_CHARGES;

    private void RefreshIndicator()
    {
        var indicator = gameObject.GetComponentInChildren<ChargeIndicator>(includeInactive: true);
        if (indicator != null) indicator.Setup();
    }
}
