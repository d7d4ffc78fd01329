using Brimvale.SaveCrash;

namespace Brimvale.Tests.Storage;

public sealed class SaveCrashTests
{
    [Fact]
    public void A_writer_killed_at_random_moments_never_loses_a_confirmed_save_nor_leaves_an_unreadable_file()
    {
        // Three writers on folders of their own, side by side, to keep the wall time short.
        var folders = Enumerable.Range(0, 3).Select(_ => new TempFolder()).ToArray();
        try
        {
            var figures = new SaveCrashFigures[folders.Length];
            Parallel.For(0, folders.Length, i => figures[i] = SaveCrashHarness.Run(kills: 10, folders[i].Path, seed: 14 + i));

            var problems = figures.SelectMany(f => f.Problems).ToArray();
            Assert.True(problems.Length == 0, string.Join("\n", problems));
            Assert.Equal(30, figures.Sum(f => f.Kills));
            Assert.All(figures, f => Assert.Equal((0, 0), (f.Lost, f.Unreadable)));
            // The kills must have come while saves were going on, or nothing was tested.
            Assert.True(figures.Sum(f => f.SavesConfirmed) > 30, $"only {figures.Sum(f => f.SavesConfirmed)} saves confirmed");
            // Writers killed mid-write leave temporary files; the next one clears them away.
            Assert.All(folders, f => Assert.True(f.FilesMatching("*.tmp").Length <= 1));
        }
        finally
        {
            foreach (var f in folders) f.Dispose();
        }
    }
}
