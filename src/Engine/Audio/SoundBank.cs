namespace DigitRun.Engine;

/// <summary>
/// The named sounds of one engine's audio kit. Empty until the game adds its clips (names are case-sensitive;
/// adding a name again replaces the clip). Clips are immutable, so engines may share them.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    /// <summary>Every clip name, music included.</summary>
    public IReadOnlyCollection<string> Names => _clips.Keys;

    public void Add(SoundClip clip) => _clips[clip.Name] = clip;

    public bool TryGet(string name, out SoundClip clip) => _clips.TryGetValue(name, out clip!);

    public SoundClip? Get(string name) => _clips.GetValueOrDefault(name);
}
