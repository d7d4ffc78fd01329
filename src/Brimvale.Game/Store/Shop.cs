using Brimvale.Engine;

namespace Brimvale.Store;

/// <summary>The shop screen on the "Shop" object; <see cref="instance"/> tells whether one is open.</summary>
public class Shop : Component
{
    /// <summary>The open shop screen; none when no shop is open.</summary>
    public static Shop? instance;

    /// <summary>Set before the shop is opened after an endless night, so that its ready button leads to the armory.</summary>
    public static bool IsReadyButtonRedirectingToArmoryForMoorwake;

    protected override void OnCreated() => instance = this;

    protected override void OnDisposed()
    {
        if (instance == this) instance = null;
    }
}
