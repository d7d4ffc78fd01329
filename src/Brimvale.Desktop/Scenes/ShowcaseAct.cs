namespace Brimvale.Desktop.Scenes;

/// <summary>
/// Something every figure of the showcase can be told to do ("Run", "Death", ...): a short loop of clip
/// steps for each kind of figure, so an archer draws its bow where a swordsman swings and a giant stomps.
/// </summary>
public sealed class ShowcaseAct
{
    private readonly ShowcaseStep[][] _steps;

    private ShowcaseAct(string name, ShowcaseStep[] humanoid, ShowcaseStep[] giant, params (ShowcaseKind Kind, ShowcaseStep[] Steps)[] special)
    {
        Name = name;
        _steps = new ShowcaseStep[Enum.GetValues<ShowcaseKind>().Length][];
        for (int i = 0; i < _steps.Length; i++) _steps[i] = humanoid;
        _steps[(int)ShowcaseKind.Giant] = giant;
        foreach (var (kind, steps) in special) _steps[(int)kind] = steps;
    }

    /// <summary>The name shown on the clip button.</summary>
    public string Name { get; }

    /// <summary>The steps a figure of <paramref name="kind"/> plays, in order, round and round.</summary>
    public ShowcaseStep[] StepsFor(ShowcaseKind kind) => _steps[(int)kind];

    /// <summary>Seconds of one round of the kind's steps; 0 when its one step plays for as long as the act lasts.</summary>
    public float CycleSeconds(ShowcaseKind kind)
    {
        float total = 0f;
        foreach (var s in _steps[(int)kind]) total += s.Seconds;
        return total;
    }

    // Steps of a figure that goes down and gets up again, so the act keeps playing.
    private static ShowcaseStep Fall(string clip, float seconds) => new(clip, Loop: false, Seconds: seconds);
    private static ShowcaseStep GetUp(string clip, float seconds, float mix) => new(clip, Seconds: seconds, Mix: mix);

    public static readonly ShowcaseAct Run = new("Run",
        [new("Run")], [new("Giant-Run")],
        (ShowcaseKind.Fletchan, [new("Fletchan-Run")]));

    public static readonly ShowcaseAct Idle = new("Idle",
        [new("Idle")], [new("Giant-Stand")],
        (ShowcaseKind.Fletchan, [new("Idle", ArmsClip: "Fletchan-Hold")]));

    public static readonly ShowcaseAct Attack = new("Attack",
        [new("Attack", Seconds: 0.7f), new("Attack2", Seconds: 0.6f)],
        [new("Giant-Attack", Seconds: 1.4f), new("Giant-Stomp", Seconds: 1.2f), new("Giant-Attack2", Seconds: 1.3f)],
        (ShowcaseKind.Pikeholt, [new("Attack2")]),
        (ShowcaseKind.Hacklor, [new("Attack")]),
        (ShowcaseKind.Fletchan, [new("Stand", ArmsClip: "Fletchan-Attack")]));

    public static readonly ShowcaseAct Block = new("Block",
        [new("Block-Stand", ArmsClip: "Block")], [new("Giant-Stand")]);

    public static readonly ShowcaseAct Hit = new("Hit",
        [
            new("Hit-Front-Mid", Loop: false, Seconds: 0.35f), new("Stand", Seconds: 0.8f, Mix: 0.2f),
            new("Hit-Front-Head", Loop: false, Seconds: 0.35f), new("Stand", Seconds: 0.8f, Mix: 0.2f),
        ],
        [
            new("Giant-Hit-Front", Loop: false, Seconds: 0.45f), new("Giant-Stand", Seconds: 1f, Mix: 0.25f),
            new("Giant-Hit-Back", Loop: false, Seconds: 0.45f), new("Giant-Stand", Seconds: 1f, Mix: 0.25f),
        ]);

    public static readonly ShowcaseAct Death = new("Death",
        [Fall("Death", 2.3f), GetUp("Stand", 1f, 0.45f), Fall("Death-Forward", 2.3f), GetUp("Stand", 1f, 0.45f)],
        [Fall("Giant-Death", 3f), GetUp("Giant-Stand", 1.2f, 0.6f), Fall("Giant-Death-Forward", 3f), GetUp("Giant-Stand", 1.2f, 0.6f)]);

    public static readonly ShowcaseAct Cheer = new("Cheer", [new("Cheering")], [new("Cheering")]);

    public static readonly ShowcaseAct Mine = new("Mine", [new("Mine")], [new("Giant-Attack2")]);

    public static readonly ShowcaseAct Cast = new("Cast",
        [new("Cast", Seconds: 0.9f), new("Cast", Seconds: 0.9f), new("Summon", Seconds: 1.1f)],
        [new("Control-Unit1")]);

    /// <summary>Every act, in the order the clip button steps through them.</summary>
    public static IReadOnlyList<ShowcaseAct> All { get; } = [Run, Idle, Attack, Block, Hit, Death, Cheer, Mine, Cast];
}
