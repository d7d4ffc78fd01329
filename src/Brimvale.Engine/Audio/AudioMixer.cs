namespace Brimvale.Engine.Audio;

/// <summary>
/// Output groups in a tree and named snapshots of their levels. Moving to a snapshot blends the levels
/// over real time, read from <see cref="Clock"/> whenever a level is asked for, so the mixer needs no
/// per-frame tick and keeps blending while the game's time scale is 0.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Content path of the game's mixer.</summary>
    public const string ContentFile = "Audio/mixer.json";

    private readonly AudioMixerGroup[] _groups;
    private readonly AudioMixerSnapshot[] _snapshots;
    private readonly Dictionary<string, AudioMixerGroup> _groupsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerSnapshot> _snapshotsByName = new(StringComparer.Ordinal);
    private readonly float[] _from;
    private readonly float[] _to;
    private float _transitionStart;
    private float _transitionLength;

    /// <summary>
    /// Builds a mixer from its data; <paramref name="source"/> names the file in errors. <paramref name="clock"/>
    /// gives real seconds; by default the current runtime's unscaled time.
    /// </summary>
    public AudioMixer(AudioMixerData data, string source, Func<float>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        Clock = clock ?? AudioSystem.DefaultClock;
        if (data.Groups is null || data.Groups.Count == 0) throw new ContentException($"{source}: groups is missing or empty");

        _groups = new AudioMixerGroup[data.Groups.Count];
        for (int i = 0; i < data.Groups.Count; i++)
        {
            var g = data.Groups[i] ?? throw new ContentException($"{source}: groups[{i}] is empty");
            if (string.IsNullOrWhiteSpace(g.Name)) throw new ContentException($"{source}: groups[{i}].name is missing");
            CheckLevel(g.Volume, $"{source}: group \"{g.Name}\".volume");
            AudioMixerGroup? parent = null;
            if (g.Parent != null && !_groupsByName.TryGetValue(g.Parent, out parent))
                throw new ContentException($"{source}: group \"{g.Name}\".parent \"{g.Parent}\" is not a group listed before it");
            var group = new AudioMixerGroup(this, i, g.Name, parent, g.Volume);
            if (!_groupsByName.TryAdd(g.Name, group)) throw new ContentException($"{source}: group name \"{g.Name}\" is repeated");
            _groups[i] = group;
        }

        var snaps = data.Snapshots ?? [];
        _snapshots = new AudioMixerSnapshot[snaps.Count];
        for (int s = 0; s < snaps.Count; s++)
        {
            var sd = snaps[s] ?? throw new ContentException($"{source}: snapshots[{s}] is empty");
            if (string.IsNullOrWhiteSpace(sd.Name)) throw new ContentException($"{source}: snapshots[{s}].name is missing");
            var levels = new float[_groups.Length];
            for (int i = 0; i < levels.Length; i++) levels[i] = _groups[i].DefaultVolume;
            foreach (var (groupName, level) in sd.Volumes ?? [])
            {
                if (!_groupsByName.TryGetValue(groupName, out var group))
                    throw new ContentException($"{source}: snapshot \"{sd.Name}\".volumes names unknown group \"{groupName}\"");
                CheckLevel(level, $"{source}: snapshot \"{sd.Name}\".volumes.{groupName}");
                levels[group.Index] = level;
            }
            var snapshot = new AudioMixerSnapshot(this, sd.Name, levels);
            if (!_snapshotsByName.TryAdd(sd.Name, snapshot)) throw new ContentException($"{source}: snapshot name \"{sd.Name}\" is repeated");
            _snapshots[s] = snapshot;
        }

        _from = new float[_groups.Length];
        _to = new float[_groups.Length];
        AudioMixerSnapshot? start = null;
        if (data.StartSnapshot != null && !_snapshotsByName.TryGetValue(data.StartSnapshot, out start))
            throw new ContentException($"{source}: startSnapshot \"{data.StartSnapshot}\" is not a snapshot");
        for (int i = 0; i < _groups.Length; i++)
            _from[i] = _to[i] = start?.Level(i) ?? _groups[i].DefaultVolume;
        CurrentSnapshot = start;
    }

    /// <summary>Real seconds the blends are timed against; tests may drive it by hand.</summary>
    public Func<float> Clock { get; set; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>The snapshot last moved to (the one being blended towards); none before any.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    /// <summary>Whether a blend towards <see cref="CurrentSnapshot"/> is still under way.</summary>
    public bool IsTransitioning => Progress() < 1f;

    /// <summary>The group of that name; none when the mixer has no such group.</summary>
    public AudioMixerGroup? FindGroup(string name) => _groupsByName.GetValueOrDefault(name);

    /// <summary>The snapshot of that name; none when the mixer has no such snapshot.</summary>
    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshotsByName.GetValueOrDefault(name);

    /// <summary>
    /// Blends from the levels heard now (part-way through an earlier blend if one is running) to
    /// <paramref name="snapshot"/> over <paramref name="seconds"/> of real time; 0 or less applies it at once.
    /// </summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (snapshot.Mixer != this) throw new ArgumentException("The snapshot belongs to another mixer", nameof(snapshot));
        // Start from the current blended levels so interrupting a blend never makes the levels jump.
        for (int i = 0; i < _from.Length; i++) _from[i] = LevelOf(i);
        for (int i = 0; i < _to.Length; i++) _to[i] = snapshot.Level(i);
        _transitionStart = Clock();
        _transitionLength = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        CurrentSnapshot = snapshot;
    }

    internal float LevelOf(int index)
    {
        float t = Progress();
        return t >= 1f ? _to[index] : _from[index] + (_to[index] - _from[index]) * t;
    }

    private float Progress()
    {
        if (_transitionLength <= 0f) return 1f;
        float elapsed = Clock() - _transitionStart;
        // A clock that went backwards belongs to a new runtime; finish the blend rather than stall it.
        if (elapsed < 0f) return 1f;
        return Math.Min(1f, elapsed / _transitionLength);
    }

    private static void CheckLevel(float level, string where)
    {
        if (!(level >= 0f && level <= 1f)) throw new ContentException($"{where} must be between 0 and 1 (is {level})");
    }

    /// <summary>Reads and validates a mixer file.</summary>
    public static AudioMixer Load(string path, Func<float>? clock = null) =>
        new(AudioJson.Read<AudioMixerData>(path), path, clock);

    /// <summary>The game's mixer from content/Audio/mixer.json.</summary>
    public static AudioMixer LoadContent(Func<float>? clock = null) => Load(ContentPaths.Resolve(ContentFile), clock);
}
