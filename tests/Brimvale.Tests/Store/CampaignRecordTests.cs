/*
 * Checks that CampaignData, when it meets a damaged record in the key-value store, has the file
 * copied aside before saving a fresh record over it, and that a sound record causes no copy.
 * CampaignData and Prefs are static, so each test points them at its own folder and Dispose puts
 * them back.
 */
using Brimvale.Engine.Storage;
using Brimvale.Store;
using Brimvale.Tests.Game;
using Brimvale.Tests.Storage;

namespace Brimvale.Tests.Store;

[Collection(BattleStaticsCollection.Name)]
public sealed class CampaignRecordTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly KeyValueStore _previousStore = Prefs.Store;
    private readonly int _previousSlot = CampaignData.saveSlotIndex;

    public void Dispose()
    {
        Prefs.Store = _previousStore;
        CampaignData.saveSlotIndex = _previousSlot;
        // Marks the data as not loaded, so that values from this test's store do not pass for
        // loaded ones afterwards.
        CampaignData.isLoaded = false;
        _folder.Dispose();
    }

    /// <summary>
    /// Cut-off JSON, a wrong root and two members of the wrong type. Each is a valid string to the
    /// store, so only the campaign code can notice the damage.
    /// </summary>
    public static TheoryData<string> DamagedRecords => new()
    {
        "{\"level\":7,",
        "[7]",
        "{\"level\":\"seven\"}",
        "{\"level\":7,\"isCampaignFinished\":\"yes\"}",
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_campaign_record_is_copied_aside_before_the_fresh_one_replaces_it(string damaged)
    {
        var seed = new KeyValueStore(_folder.Path);
        seed.SetString("campaign0", damaged);
        seed.SetInt("music", 1);
        Assert.True(seed.Flush());
        var fileBefore = File.ReadAllBytes(seed.FilePath);

        Prefs.Store = new KeyValueStore(_folder.Path);
        // Slot 0 matches the key campaign0 seeded above.
        CampaignData.saveSlotIndex = 0;
        CampaignData.Load();
        CampaignData.Save();

        var copy = Assert.Single(_folder.FilesMatching(KeyValueStore.DefaultFileName + ".corrupt-*"));
        Assert.Equal(fileBefore, File.ReadAllBytes(copy));
        // The copy is itself a complete store file, so it can be opened by name to find the
        // damaged record.
        Assert.Equal(damaged, new KeyValueStore(_folder.Path, Path.GetFileName(copy)).GetString("campaign0"));
        Assert.NotEqual(damaged, new KeyValueStore(_folder.Path).GetString("campaign0"));
    }

    [Fact]
    public void A_sound_campaign_record_is_not_copied_aside()
    {
        Prefs.Store = new KeyValueStore(_folder.Path);
        CampaignData.saveSlotIndex = 0;
        CampaignData.Load();
        CampaignData.level = 5;
        CampaignData.Save();
        CampaignData.Load();

        Assert.Equal(5, CampaignData.level);
        Assert.Empty(_folder.FilesMatching("*.corrupt-*"));
    }
}
