using Brimvale.Engine;

namespace Brimvale.Tests.Core;

/// <summary>
/// A component whose steps change only what is drawn may rest out of the walks while its runtime is not shown.
/// Once the runtime is shown it must be stepped exactly as a twin that kept being called (and did nothing while
/// not shown): the same walks, in the same places, however and whenever the runtime comes to be shown.
/// </summary>
public sealed class RestUntilShownTests
{
    private sealed class Drawn : Component
    {
        public bool Rests;
        public List<string> Log = null!;
        public int CalledUnshown;

        private void Step(string walk)
        {
            if (!InShownRuntime)
            {
                CalledUnshown++;
                if (Rests) RestUntilShown();
                return;
            }
            Log.Add(walk + Time.FrameCount);
        }

        protected internal override void StepFrame() => Step("F");
        protected internal override void StepLate() => Step("L");
    }

    private sealed class Poker : Component
    {
        public Action? OnFrame;
        protected internal override void StepFrame() => OnFrame?.Invoke();
    }

    public enum Shown { BetweenFrames, EarlierInTheWalk, LaterInTheWalk, HiddenAgainThenShown, SwitchedOffAndOnWhileResting }

    [Theory]
    [InlineData(Shown.BetweenFrames)]
    [InlineData(Shown.EarlierInTheWalk)]
    [InlineData(Shown.LaterInTheWalk)]
    [InlineData(Shown.HiddenAgainThenShown)]
    [InlineData(Shown.SwitchedOffAndOnWhileResting)]
    public void Once_shown_a_resting_component_is_stepped_as_its_twin_that_kept_being_called(Shown how)
    {
        using var rt = new Runtime(seed: 1);
        var early = new GameObject("Early").AddComponent<Poker>();
        var twinLog = new List<string>();
        var restLog = new List<string>();
        var twin = new GameObject("Twin").AddComponent<Drawn>();
        twin.Log = twinLog;
        var resting = new GameObject("Resting").AddComponent<Drawn>();
        resting.Log = restLog;
        resting.Rests = true;
        var late = new GameObject("Late").AddComponent<Poker>();

        for (int i = 0; i < 5; i++) rt.Tick(1f / 60f);
        Assert.Equal(10, twin.CalledUnshown);
        Assert.Equal(1, resting.CalledUnshown); // its first call found nothing to do and it left the walks

        switch (how)
        {
            case Shown.BetweenFrames:
                rt.IsShown = true;
                break;
            case Shown.EarlierInTheWalk:
                early.OnFrame = () => { rt.IsShown = true; early.OnFrame = null; };
                break;
            case Shown.LaterInTheWalk:
                // both have had their frame step of this frame; the late walk sees them shown
                late.OnFrame = () => { rt.IsShown = true; late.OnFrame = null; };
                break;
            case Shown.HiddenAgainThenShown:
                rt.IsShown = true;
                for (int i = 0; i < 3; i++) rt.Tick(1f / 60f);
                rt.IsShown = false;
                for (int i = 0; i < 3; i++) rt.Tick(1f / 60f);
                Assert.Equal(2, resting.CalledUnshown);
                rt.IsShown = true;
                break;
            case Shown.SwitchedOffAndOnWhileResting:
                resting.gameObject.SetActive(false);
                twin.gameObject.SetActive(false);
                rt.Tick(1f / 60f);
                resting.gameObject.SetActive(true);
                twin.gameObject.SetActive(true);
                rt.Tick(1f / 60f);
                Assert.Equal(1, resting.CalledUnshown); // still resting in its next life
                rt.IsShown = true;
                break;
        }
        for (int i = 0; i < 4; i++) rt.Tick(1f / 60f);

        Assert.NotEmpty(twinLog);
        Assert.Equal(twinLog, restLog);
    }
}
