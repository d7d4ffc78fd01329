using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Effects;

/// <summary>Draws one bolt on a unit, from this object up the unit's height, with a copy of its template as a child.</summary>
public class LightningOnUnit : Component
{
    /// <summary>The bolt copied.</summary>
    public GameObject? lightningTemplate;

    /// <summary>The unit the bolt is drawn on.</summary>
    public Unit? unit;

    protected override void OnFirstStep()
    {
        if (unit == null || lightningTemplate == null) return;
        var copy = GameObject.Instantiate(lightningTemplate);
        copy.Transform.SetParent(transform, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.SetActive(true);
        var p = transform.Position;
        copy.GetComponent<LightningBolt>()?.CreateBolt(p, p + new Vector3(0f, unit.GetHeight(), 0f));
    }
}
