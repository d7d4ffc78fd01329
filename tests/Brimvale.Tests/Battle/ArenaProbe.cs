/*
 * Fights army against army and writes the results to the test output; it asserts nothing, so it
 * measures rather than checks. ARENA holds matches separated by spaces, each with two sides split
 * by a colon and units written as type*count joined by plus signs. Every match is fought once per
 * seed in a fresh fixture.
 */
using Brimvale.Engine;
using Brimvale.Game.Entities;
using Xunit.Abstractions;

namespace Brimvale.Tests.Battle;

[Collection(BattleStaticsCollection.Name)]
public sealed class ArenaProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        string spec = Environment.GetEnvironmentVariable("ARENA") ?? "HACKLOR*4:PIKEHOLT*1";
        int seeds = int.Parse(Environment.GetEnvironmentVariable("SEEDS") ?? "3");
        foreach (var match in spec.Split(' '))
        {
            var sides = match.Split(':');
            int wins = 0; float time = 0; string detail = "";
            for (int seed = 1; seed <= seeds; seed++)
            {
                // Both statues get very high health so that the units decide the fight.
                using var f = new ArmyFixture(l => { l.friendlyTeam.statueHealth = 100000; l.enemyTeam.statueHealth = 100000; }, seed);
                f.Start();
                void Build(Team t, string s) { foreach (var part in s.Split('+')) { var kv = part.Split('*'); for (int i = 0; i < int.Parse(kv[1]); i++) t.BuildUnit(Enum.Parse<Unit.Type>(kv[0]), true, null, null); } }
                Build(f.Friendly, sides[0]); Build(f.Enemy, sides[1]);
                f.Friendly.Attack(); f.Enemy.Attack();
                float t0 = Time.Now;
                int Alive(Team t) => t.units.Count(u => u.type != Unit.Type.STATUE && u.health > 0);
                // Living units count by cost times the share of health left: one costing 100 at
                // half health adds 50.
                float Value(Team t) => t.units.Where(u => u.type != Unit.Type.STATUE && u.health > 0).Sum(u => u.health / u.MaxHealth * u.cost);
                f.RunUntil(() => Alive(f.Friendly) == 0 || Alive(f.Enemy) == 0, 60f);
                // Equal values, such as both armies wiped out, are not a win for the left side.
                if (Value(f.Friendly) > Value(f.Enemy)) wins++;
                                float Hp(Team t) => t.units.Where(u => u.type != Unit.Type.STATUE && u.health > 0).Sum(u => u.health / u.MaxHealth);
                detail += $" [{Alive(f.Friendly)}/{Alive(f.Enemy)} value {Value(f.Friendly):F0}/{Value(f.Enemy):F0} {Time.Now - t0:F0}s]";
            }
            output.WriteLine($"{match}: left wins {wins}/{seeds}{detail}");
        }
    }
}
