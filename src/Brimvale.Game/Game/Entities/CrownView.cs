using Brimvale.Engine;

namespace Brimvale.Game.Entities;

/// <summary>
/// The crowns a statue can wear, on the statue's object or below it: crown i (from 0) stands for level
/// i + 1 of the "statue_income" upgrade. The statue switches the right one on.
/// </summary>
public class CrownView : Component
{
    /// <summary>The crown objects, lowest level first.</summary>
    public GameObject?[] crowns = [];

    /// <summary>Switches every crown off (skin previews show the statue bare).</summary>
    public void HideCrowns()
    {
        foreach (var crown in crowns)
            if (crown != null) crown.SetActive(false);
    }
}
