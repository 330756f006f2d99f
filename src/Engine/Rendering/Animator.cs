namespace DigitRun.Engine;

/// <summary>
/// Plays code-defined <see cref="AnimClip"/>s on its node and named children. A trigger starts the clip
/// mapped to it with <see cref="AddTransition"/> (or the clip of the same name) at the next LateUpdate and is
/// then used up; a trigger with nothing to start stays set until <see cref="ResetTrigger"/>. The first clip added
/// (or <see cref="defaultClip"/>) plays from the start. Game time scaled by <see cref="speed"/> drives it.
/// </summary>
public sealed class Animator : Component
{
    public float speed = 1f;
    public string? defaultClip;
    public List<AnimClip> clips = new();
    private Dictionary<string, string> _transitions = new();
    private HashSet<string> _triggers = new();
    private Dictionary<string, Transform?> _pathCache = new();
    private AnimClip? _current;
    private float _time;

    public AnimClip AddClip(AnimClip clip)
    {
        clips.Add(clip);
        return clip;
    }

    /// <summary>Makes <paramref name="trigger"/> start <paramref name="clipName"/>.</summary>
    public void AddTransition(string trigger, string clipName) => _transitions[trigger] = clipName;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Starts a clip from its beginning now (and samples its first frame).</summary>
    public void Play(string clipName)
    {
        var clip = Find(clipName);
        if (clip is null) { Log.Warning($"Animator on {name}: no clip \"{clipName}\""); return; }
        _current = clip;
        _time = 0;
        Apply();
    }

    public string GetCurrentClipName() => _current?.name ?? "";
    public float CurrentTime => _time;

    public override void Start()
    {
        if (_current is null)
        {
            var first = defaultClip ?? (clips.Count > 0 ? clips[0].name : null);
            if (first is not null) { Play(first); }
        }
    }

    public override void LateUpdate()
    {
        if (_triggers.Count > 0) { ConsumeTrigger(); }
        if (_current is null) { return; }
        _time += Time.deltaTime * speed;
        float len = _current.length;
        if (_time >= len)
        {
            if (_current.loop && len > 0) { _time %= len; }
            else if (_current.next is not null && Find(_current.next) is { } next)
            {
                // The one-shot's last frame is applied first, so what the next clip does not drive stays at its end pose.
                float over = _time - len;
                _time = len;
                Apply();
                _current = next;
                _time = next.length > 0 ? over % next.length : 0;
            }
            else { _time = len; }
        }
        Apply();
    }

    private void ConsumeTrigger()
    {
        foreach (var t in _triggers)
        {
            var target = _transitions.TryGetValue(t, out var c) ? c : t;
            if (Find(target) is not null)
            {
                _triggers.Remove(t);
                Play(target);
                return;
            }
        }
    }

    private AnimClip? Find(string clipName)
    {
        foreach (var c in clips) { if (c.name == clipName) { return c; } }
        return null;
    }

    private void Apply()
    {
        if (_current is null) { return; }
        foreach (var track in _current.tracks)
        {
            var target = Resolve(track.path);
            if (target is null) { continue; }
            var v = track.Evaluate(_time);
            switch (track.property)
            {
                case AnimProperty.LocalPosition: target.localPosition = v; break;
                case AnimProperty.LocalEulerAngles: target.localEulerAngles = v; break;
                case AnimProperty.LocalScale: target.localScale = v; break;
            }
        }
    }

    private Transform? Resolve(string path)
    {
        if (path.Length == 0) { return transform; }
        if (!_pathCache.TryGetValue(path, out var t) || t is null || t.Node.IsDestroyed)
        {
            t = transform.Find(path);
            _pathCache[path] = t;
        }
        return t;
    }

    protected internal override void OnCloned(Component original)
    {
        // Clips are shared definitions; transitions are copied and the rest is per instance.
        _transitions = new Dictionary<string, string>(((Animator)original)._transitions);
        _triggers = new HashSet<string>();
        _pathCache = new Dictionary<string, Transform?>();
        _current = null;
        _time = 0;
    }
}
