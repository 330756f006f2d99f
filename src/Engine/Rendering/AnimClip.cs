using System.Numerics;

namespace DigitRun.Engine;

/// <summary>What an <see cref="AnimTrack"/> drives on its node.</summary>
public enum AnimProperty { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>Keyframes (time in seconds, value) of one property of one node, interpolated linearly.</summary>
public sealed class AnimTrack
{
    /// <summary>Child path below the animator's node ("Arm/Hand"); empty for the node itself.</summary>
    public string path = "";
    public AnimProperty property;
    public List<(float time, Vector3 value)> keys = new();

    public AnimTrack() { }
    public AnimTrack(string path, AnimProperty property, params (float time, Vector3 value)[] keys)
    {
        this.path = path;
        this.property = property;
        this.keys.AddRange(keys);
        this.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
    }

    public Vector3 Evaluate(float t)
    {
        if (keys.Count == 0) { return Vector3.Zero; }
        if (t <= keys[0].time) { return keys[0].value; }
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return Vector3.Lerp(v0, v1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].value;
    }

    public float EndTime => keys.Count == 0 ? 0 : keys[^1].time;
}

/// <summary>A named animation built in code: tracks, looping, and the clip to go on with when a one-shot ends.</summary>
public sealed class AnimClip
{
    public string name;
    public bool loop;
    /// <summary>Clip played when this one ends (one-shots only); null holds the last frame.</summary>
    public string? next;
    public List<AnimTrack> tracks = new();

    public AnimClip(string name, bool loop = false, string? next = null)
    {
        this.name = name;
        this.loop = loop;
        this.next = next;
    }

    public float length
    {
        get
        {
            float l = 0;
            foreach (var t in tracks) { l = MathF.Max(l, t.EndTime); }
            return l;
        }
    }

    public AnimClip Track(string path, AnimProperty property, params (float time, Vector3 value)[] keys)
    {
        tracks.Add(new AnimTrack(path, property, keys));
        return this;
    }
}
