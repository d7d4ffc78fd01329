namespace Brimvale;

/// <summary>Told how a shown advertisement went; the advertisement service calls it on the main thread.</summary>
public interface IAdShowListener
{
    void AdShowStarted(string placementId);
    void AdShowClicked(string placementId);
    void AdShowFailed(string placementId, string error, string message);
    void AdShowFinished(string placementId, string completionState);
}
