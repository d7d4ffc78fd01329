using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

/// <summary>
/// A bare unit (no figure, no body) that notes the orders its AI gives instead of carrying them out: each
/// run order with its powers and facing flag, and each attack. It can block (it has a block animation name),
/// so a guard shows as a fresh <see cref="Unit.blockTime"/>.
/// </summary>
public sealed class RunRecorder : Unit
{
    public readonly List<(float X, float Y, bool Face)> runs = new();
    public int attacks;

    /// <summary>What the attack test answers (a bare unit plays no attack animation).</summary>
    public bool attacking;

    public RunRecorder()
    {
        blockAnimations = ["Block"];
        runPower = 50f;
    }

    public override void Run(float x, float y, bool shouldFaceDirection) => runs.Add((x, y, shouldFaceDirection));

    public override void Attack() => attacks++;

    public override bool IsAttacking(bool checkIfCloseToFinishing) => attacking;

    /// <summary>The only run order since the last <see cref="Clear"/>.</summary>
    public (float X, float Y, bool Face) OnlyRun => Assert.Single(runs);

    public void Clear()
    {
        runs.Clear();
        attacks = 0;
    }
}
