using Brimvale.Engine.Storage;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

/// <summary>
/// A campaign record of the test's own: the key-value store of this thread is a fresh one in a temporary
/// folder, holding the test save slot with the given difficulty and upgrades. The campaign reloads its
/// record often (every upgrade lookup), so a test sets the record rather than the statics alone. Dispose
/// puts the previous store back and clears what the record changed.
/// </summary>
internal sealed class ScopedCampaign : IDisposable
{
    private readonly KeyValueStore _previousStore;
    private readonly int _previousSlot;
    private readonly string _folder;

    public ScopedCampaign(CampaignData.DIFFICULTY difficulty = CampaignData.DIFFICULTY.NORMAL,
        Dictionary<string, int>? upgrades = null)
    {
        _previousStore = Prefs.Store;
        _previousSlot = CampaignData.saveSlotIndex;
        _folder = Path.Combine(Path.GetTempPath(), "brimvale-tests-" + Guid.NewGuid().ToString("N"));
        Prefs.Store = new KeyValueStore(_folder);
        CampaignData.saveSlotIndex = CampaignData.TEST_LEVEL_SAVE_SLOT;
        CampaignData.Load();
        CampaignData.difficulty = difficulty;
        CampaignData.upgrades = upgrades ?? new Dictionary<string, int>();
        CampaignData.Save();
    }

    public void Dispose()
    {
        CampaignData.difficulty = CampaignData.DIFFICULTY.NORMAL;
        CampaignData.upgrades = new Dictionary<string, int>();
        CampaignData.hasShownAttackTip = false;
        CampaignData.hasShownDefendTip = false;
        CampaignData.isCampaignFinished = false;
        CampaignData.saveSlotIndex = _previousSlot;
        Prefs.Store = _previousStore;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temporary folder is harmless
        }
    }
}
