using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Game.UI;

namespace Brimvale.Game;

public partial class Level
{
    /// <summary>One step of a first battle's guidance: the arrow points at a build button with a message until the player buys that kind.</summary>
    public class FirstStep
    {
        public Unit.Type unit = Unit.Type.MINER;

        /// <summary>The message shown meanwhile: a localisation term or a ready text.</summary>
        public string message = "";
    }

    /// <summary>Guidance steps, taken in order once the fight has started; empty for none.</summary>
    public FirstStep[] firstSteps = [];

    /// <summary>Game seconds of the fight before the first step shows.</summary>
    public float firstStepsDelay = 1.5f;

    [NonSerialized] private int _firstStep;
    [NonSerialized] private int _firstStepCount = -1;
    [NonSerialized] private float _firstStepsStart = -1f;

    /// <summary>The guidance step the player is on; the length of <see cref="firstSteps"/> once all are done.</summary>
    public int CurrentFirstStep => _firstStep;

    // Each frame of a started fight: point at the step's button while its kind has not been bought since the
    // step began. Units lost meanwhile lower the count the purchase is measured against.
    private void UpdateFirstSteps(GameController gc)
    {
        if (_firstStep >= firstSteps.Length || !gc.HasStarted) return;
        if (_firstStepsStart < 0f) _firstStepsStart = Time.Now;
        if (Time.Now - _firstStepsStart < firstStepsDelay) return;
        var step = firstSteps[_firstStep];
        int count = OwnedOrQueued(gc.FriendlyTeam, step.unit);
        if (_firstStepCount < 0 || count < _firstStepCount) _firstStepCount = count;
        if (count > _firstStepCount)
        {
            _firstStep++;
            _firstStepCount = -1;
            TutorialArrow.Instance?.Hide();
            if (_firstStep >= firstSteps.Length) HideTutorialMessage();
            return;
        }
        var button = BuildButtonFor(step.unit);
        if (button != null) TutorialArrow.Instance?.PointAt(button, 0.25f);
        ShowTutorialMessage(step.message, false);
    }

    private static int OwnedOrQueued(Team team, Unit.Type type)
    {
        int n = team.numberOfUnitsInBuildQueues.TryGetValue(type, out int q) ? q : 0;
        foreach (var u in team.units)
            if (u != null && u.type == type) n++;
        return n;
    }

    private static Brimvale.Engine.UI.RectTransform? BuildButtonFor(Unit.Type type)
    {
        var hud = Brimvale.UserInterface.Hud.Instance;
        if (!Exists.Alive(hud)) return null;
        foreach (var b in hud!.unitBuildButtons)
        {
            if (b == null || !b.gameObject.ActiveInHierarchy) continue;
            var ub = b.GetComponent<HudUnitButton>();
            if (ub != null && ub.unitType == type) return b.GetComponent<Brimvale.Engine.UI.RectTransform>();
        }
        return null;
    }
}
