namespace Brimvale.Engine.UI;

/// <summary>
/// The states, parameters and transitions an animator plays: data, shared by every animator that uses it
/// (loaded from content/ with <see cref="Resources"/>, or built in code). Checked once by
/// <see cref="Validate"/> before first use; change it only before handing it to an animator.
/// </summary>
public sealed class UiAnimatorController
{
    /// <summary>The state entered when an animator starts; the first state when empty.</summary>
    public string DefaultState { get; set; } = "";

    public List<UiAnimatorParameter> Parameters { get; set; } = new();
    public List<UiAnimatorState> States { get; set; } = new();
    public List<UiAnimatorTransition> Transitions { get; set; } = new();

    /// <summary>The default state's index, or −1 for a controller without states.</summary>
    public int DefaultStateIndex => States.Count == 0 ? -1 : string.IsNullOrEmpty(DefaultState) ? 0 : IndexOf(DefaultState);

    /// <summary>Index of the state of that name, or −1.</summary>
    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == stateName) return i;
        return -1;
    }

    public UiAnimatorParameter? FindParameter(string name)
    {
        foreach (var p in Parameters) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Adds a state and returns it, for building controllers in code.</summary>
    public UiAnimatorState AddState(string name, float length = 0f, bool loop = false)
    {
        var s = new UiAnimatorState { Name = name, Length = length, Loop = loop };
        States.Add(s);
        return s;
    }

    public UiAnimatorController AddParameter(string name, UiAnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new UiAnimatorParameter { Name = name, Type = type, Default = defaultValue });
        return this;
    }

    /// <summary>Adds a transition and returns it, for building controllers in code.</summary>
    public UiAnimatorTransition AddTransition(string from, string to, params UiAnimatorCondition[] conditions)
    {
        var t = new UiAnimatorTransition { From = from, To = to, Conditions = conditions.ToList() };
        Transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Checks the controller, throwing a <see cref="ContentException"/> that names <paramref name="where"/> and
    /// the faulty part: unnamed or repeated states, a missing default state, transitions between unknown
    /// states, conditions on undeclared parameters or with a test that does not suit the parameter's kind,
    /// keys out of time order, unnamed events.
    /// </summary>
    public void Validate(string where)
    {
        if (IsValidated) return;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in States)
        {
            if (string.IsNullOrEmpty(s.Name)) throw new ContentException($"{where}: a state has no name");
            if (!names.Add(s.Name)) throw new ContentException($"{where}: state \"{s.Name}\" is declared twice");
            if (!float.IsFinite(s.Speed) || !float.IsFinite(s.Length) || s.Length < 0f)
                throw new ContentException($"{where}: state \"{s.Name}\" has a bad speed or length");
            foreach (var track in s.Tracks)
                for (int i = 1; i < track.Keys.Count; i++)
                    if (track.Keys[i].X < track.Keys[i - 1].X)
                        throw new ContentException($"{where}: state \"{s.Name}\" track {track.Property} has keys out of time order");
            foreach (var e in s.Events)
                if (string.IsNullOrEmpty(e.Function)) throw new ContentException($"{where}: state \"{s.Name}\" has an event without a function");
        }
        if (!string.IsNullOrEmpty(DefaultState) && !names.Contains(DefaultState))
            throw new ContentException($"{where}: default state \"{DefaultState}\" does not exist");
        var parameters = new Dictionary<string, UiAnimatorParameterType>(StringComparer.Ordinal);
        foreach (var p in Parameters)
        {
            if (string.IsNullOrEmpty(p.Name)) throw new ContentException($"{where}: a parameter has no name");
            if (!parameters.TryAdd(p.Name, p.Type)) throw new ContentException($"{where}: parameter \"{p.Name}\" is declared twice");
        }
        foreach (var t in Transitions)
        {
            var label = $"transition {t.From} -> {t.To}";
            if (t.From != UiAnimatorTransition.AnyState && !names.Contains(t.From))
                throw new ContentException($"{where}: {label} starts from unknown state \"{t.From}\"");
            if (!names.Contains(t.To)) throw new ContentException($"{where}: {label} leads to unknown state \"{t.To}\"");
            if (t.Conditions.Count == 0 && !t.HasExitTime)
                throw new ContentException($"{where}: {label} has neither conditions nor an exit time");
            foreach (var c in t.Conditions)
            {
                if (!parameters.TryGetValue(c.Parameter, out var type))
                    throw new ContentException($"{where}: {label} tests undeclared parameter \"{c.Parameter}\"");
                bool fits = type switch
                {
                    UiAnimatorParameterType.Bool => c.Mode is UiAnimatorConditionMode.If or UiAnimatorConditionMode.IfNot,
                    UiAnimatorParameterType.Trigger => c.Mode is UiAnimatorConditionMode.If,
                    UiAnimatorParameterType.Int => c.Mode is not (UiAnimatorConditionMode.If or UiAnimatorConditionMode.IfNot),
                    _ => c.Mode is UiAnimatorConditionMode.Greater or UiAnimatorConditionMode.Less,
                };
                if (!fits) throw new ContentException($"{where}: {label} tests {type} parameter \"{c.Parameter}\" with {c.Mode}");
            }
        }
        IsValidated = true;
    }

    internal bool IsValidated { get; private set; }
}
