namespace Brimvale.Engine.Audio;

/// <summary>
/// Clips grouped by sound name. A clip is registered under its name cut before the last underscore
/// ("ImpactFlesh_2" under "ImpactFlesh"; a name without an underscore under itself), in the order added,
/// so one sound name may have several variants, one of which is picked at random on each play.
/// </summary>
public sealed class AudioClipLibrary
{
    /// <summary>Content path of the synthesised sounds.</summary>
    public const string ContentFile = "Audio/sounds.json";

    private readonly Dictionary<string, List<AudioClip>> _bySound = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _byClip = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _clips = [];

    /// <summary>Every clip, in the order added.</summary>
    public IReadOnlyList<AudioClip> Clips => _clips;

    /// <summary>The sound names that have at least one clip.</summary>
    public IReadOnlyCollection<string> SoundNames => _bySound.Keys;

    /// <summary>The sound name a clip name is registered under: the part before its last underscore, or the whole name.</summary>
    public static string SoundNameOf(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        int cut = clipName.LastIndexOf('_');
        return cut < 0 ? clipName : clipName[..cut];
    }

    /// <summary>Adds a clip as a variant of its sound name. Two clips with the same name are refused.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_byClip.TryAdd(clip.Name, clip))
            throw new ArgumentException($"A clip named \"{clip.Name}\" is already in the library", nameof(clip));
        _clips.Add(clip);
        string sound = SoundNameOf(clip.Name);
        if (!_bySound.TryGetValue(sound, out var variants)) _bySound[sound] = variants = [];
        variants.Add(clip);
    }

    /// <summary>Whether the sound name has at least one clip.</summary>
    public bool Contains(string soundName) => _bySound.ContainsKey(soundName);

    /// <summary>The variants of a sound name in load order; empty when the name has none.</summary>
    public IReadOnlyList<AudioClip> GetVariants(string soundName) =>
        _bySound.TryGetValue(soundName, out var v) ? v : Array.Empty<AudioClip>();

    /// <summary>The clip of exactly this clip name (suffix included); none when there is no such clip.</summary>
    public AudioClip? GetClip(string clipName) => _byClip.GetValueOrDefault(clipName);

    /// <summary>
    /// One variant of the sound name, uniformly at random from the runtime's generator; none when the
    /// name has no clips (then no random number is drawn).
    /// </summary>
    public AudioClip? PickRandom(string soundName)
    {
        if (!_bySound.TryGetValue(soundName, out var v)) return null;
        // Always draw, even for a single variant, so the battle's random sequence does not depend on how
        // many variants the content happens to have.
        return v[Random.Range(0, v.Count)];
    }

    /// <summary>Builds a library from a sound bank; <paramref name="source"/> names the file in errors.</summary>
    public static AudioClipLibrary FromBank(SoundBank bank, string source)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (bank.SampleRate < 8000 || bank.SampleRate > 96000)
            throw new ContentException($"{source}: sampleRate must be between 8000 and 96000 (is {bank.SampleRate})");
        if (bank.Sounds is null) throw new ContentException($"{source}: sounds is missing");
        var library = new AudioClipLibrary();
        for (int i = 0; i < bank.Sounds.Count; i++)
        {
            var recipe = bank.Sounds[i] ?? throw new ContentException($"{source}: sounds[{i}] is empty");
            recipe.Validate(source, bank.SampleRate);
            if (library._byClip.ContainsKey(recipe.Name))
                throw new ContentException($"{source}: sounds[{i}] repeats the name \"{recipe.Name}\"");
            library.Add(new AudioClip(recipe, bank.SampleRate));
        }
        return library;
    }

    /// <summary>Reads and validates a sound bank file; bad content throws a <see cref="ContentException"/> naming the file and field.</summary>
    public static AudioClipLibrary Load(string path) => FromBank(AudioJson.Read<SoundBank>(path), path);

    /// <summary>The library of content/Audio/sounds.json.</summary>
    public static AudioClipLibrary LoadContent() => Load(ContentPaths.Resolve(ContentFile));
}
