/*
 * Plays a level between a scripted player and the enemy commander and writes the outcomes to the
 * test output, asserting nothing. LEVEL, SEEDS, EVERY and RUNS choose what is played; each run is
 * a list of units to buy, a slash, and the population to attack at or "never".
 */
using Brimvale.Engine;
using Brimvale.Game.Entities;
using Xunit.Abstractions;

namespace Brimvale.Tests.Battle;

[Collection(BattleStaticsCollection.Name)]
public sealed class CommanderProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        string level = Environment.GetEnvironmentVariable("LEVEL") ?? "Level1";
        int seeds = int.Parse(Environment.GetEnvironmentVariable("SEEDS") ?? "1");
        int every = int.Parse(Environment.GetEnvironmentVariable("EVERY") ?? "0");
        string runs = Environment.GetEnvironmentVariable("RUNS") ?? "HACKLOR/6";
        foreach (var run in runs.Split(' '))
        {
            var parts = run.Split('/');
            // "/never" has an empty left part and gives a player that buys nothing; "HACKLOR/6"
            // buys that kind and attacks at 6.
            var buys = parts[0].Length == 0 ? [] : parts[0].Split(',').Select(Enum.Parse<Unit.Type>).ToArray();
            int attackAt = parts[1] == "never" ? int.MaxValue : int.Parse(parts[1]);
            string summary = "";
            for (int seed = 1; seed <= seeds; seed++)
            {
                using var b = new CommanderBattle(level, seed);
                int enemyBought = 0, stanceChanges = 0; var lastStance = b.Enemy.stance;
                int winner = b.Play(new ScriptedPlayer(buys, attackAt), 900f, x =>
                {
                    // The stance is compared from one callback to the next, so a change that is
                    // undone in between is not counted.
                    if (x.Enemy.stance != lastStance) { stanceChanges++; lastStance = x.Enemy.stance; }
                    // Testing for 0 first avoids a division by zero and turns the progress lines
                    // off. Time is cut to whole seconds, so several callbacks within a matching
                    // second each print a line.
                    if (every == 0 || (int)x.BattleTime % every != 0) return;
                    string Army(Team t) => string.Join(",", t.units.Where(u => u.type != Unit.Type.STATUE).GroupBy(u => u.type).Select(g => $"{g.Key}{g.Count()}"));
                    var f = x.Friendly; var e = x.Enemy;
                    output.WriteLine($"t={x.BattleTime,5:F0} F[{f.stance} g={f.Gold} mil={f.militaryPopulation} q={f.buildQueue.Count} st={f.statue?.health:F0} avg={f.averageMilitaryPositionX:F1} {Army(f)}]  E[{e.stance} g={e.Gold} mil={e.militaryPopulation} q={e.buildQueue.Count} st={e.statue?.health:F0} avg={e.averageMilitaryPositionX:F1} {Army(e)}]");
                });
                summary += $" s{seed}:{(winner == 1 ? "WIN" : winner == -1 ? "lose" : "none")}@{b.BattleTime:F0}(E st {stanceChanges}, Fst {b.Friendly.statue?.health:F0} Est {b.Enemy.statue?.health:F0})";
            }
            output.WriteLine($"{level} {run}:{summary}");
        }
    }
}
