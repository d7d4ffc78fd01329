using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

/// <summary>
/// The mixed AI battle, 50 a side, pinned: where every unit stands and how it fares, sampled each simulated second
/// for twelve seconds, must hash to the value recorded here. Work on the hot paths (physics, posing, the AI) must
/// leave battles exactly as they were; a change that alters battles on purpose records the new value and says why.
/// Stepped both ways the game runs: frames of 1/60 s as the window does, and one physics step a frame as a
/// fast-forwarded headless battle does; and shown in a window or not, since what only a window shows (the health
/// bars) is left alone in a headless battle and must never feed back into it.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class BattleFingerprintTests : IDisposable
{
    private const int Seed = 7;
    private const int UnitsPerSide = 50;
    private const float Seconds = 12f;

    public BattleFingerprintTests() => Reset();
    public void Dispose() => Reset();

    [Theory]
    [InlineData(60, false, "f738dc3f7b91421c")]
    [InlineData(60, true, "f738dc3f7b91421c")]
    [InlineData(50, false, "c33b9d18875e784f")]
    [InlineData(50, true, "c33b9d18875e784f")]
    public void The_mixed_battle_plays_out_as_recorded(int framesPerSecond, bool shown, string expected)
    {
        var (runtime, controller) = MixedBattle.Build(Seed, UnitsPerSide);
        runtime.IsShown = shown;
        try
        {
            float frame = 1f / framesPerSecond;
            ulong h = 14695981039346656037UL;
            for (int second = 1; second <= Seconds; second++)
            {
                double end = second - 1e-4;
                while (runtime.Clock.FixedTime < end) runtime.Tick(frame);
                h = MixedBattle.Fingerprint(controller, h);
            }
            Assert.Equal(expected, h.ToString("x16"));
        }
        finally
        {
            MixedBattle.End(runtime);
        }
    }

    private static void Reset()
    {
        CampaignData.saveSlotIndex = 0;
        CampaignData.ResetSlot(0);
        CampaignData.isCampaignFinished = false;
        CampaignData.difficulty = CampaignData.DIFFICULTY.NORMAL;
        CampaignData.Load();
        AchievementsData.achievementsUnlocked.Clear();
        AchievementsData.isLoaded = true;
    }
}
