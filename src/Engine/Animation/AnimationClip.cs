namespace Bastionfall.Engine.Animation;

/// <summary>A property a clip can key: of a transform, an interface rectangle, group, widget or image.</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
    RotationX, RotationY, RotationZ,
    AnchoredX, AnchoredY,
    Width, Height,
    GroupAlpha,
    ColorAlpha,
    FillAmount,
}

/// <summary>One keyed value.</summary>
public struct ClipKey
{
    public float time;
    public float value;

    public ClipKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>
/// Keys of one property of one object: the player's own (empty <see cref="path"/>) or a
/// descendant by its path of names ("Panel/Title"). Values between keys are interpolated
/// linearly (or eased in and out with <see cref="smooth"/>); before the first and after the last
/// key they hold.
/// </summary>
public sealed class ClipTrack
{
    public string path = "";
    public ClipProperty property;
    public List<ClipKey> keys = new();
    public bool smooth;

    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0)
            return 0f;
        if (time <= keys[0].time)
            return keys[0].value;
        for (var i = 1; i < n; i++)
        {
            var b = keys[i];
            if (time > b.time)
                continue;
            var a = keys[i - 1];
            var span = b.time - a.time;
            var t = span > 0f ? (time - a.time) / span : 1f;
            if (smooth)
                t = t * t * (3f - 2f * t);
            return a.value + (b.value - a.value) * t;
        }
        return keys[n - 1].value;
    }
}

/// <summary>A named moment of a clip: every behaviour on the player's object with a public method of that name and no parameters is called.</summary>
public struct ClipEvent
{
    public float time;
    public string method;

    public ClipEvent(float time, string method)
    {
        this.time = time;
        this.method = method;
    }
}

/// <summary>
/// A named animation: tracks keying properties over <see cref="length"/> seconds, and events at
/// moments of it (at its end, most often). Played by name on a <see cref="ClipPlayer"/>.
/// </summary>
public sealed class AnimationClip : Asset
{
    public float length = 1f;
    public bool loop;
    public List<ClipTrack> tracks = new();
    public List<ClipEvent> events = new();

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length)
    {
        this.name = name;
        this.length = length;
    }

    /// <summary>Adds a track from (time, value) pairs; returns the clip so tracks chain.</summary>
    public AnimationClip Key(string path, ClipProperty property, params (float time, float value)[] keys)
    {
        var track = new ClipTrack { path = path ?? "", property = property };
        foreach (var (time, value) in keys)
            track.keys.Add(new ClipKey(time, value));
        track.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        tracks.Add(track);
        return this;
    }

    public AnimationClip Event(float time, string method)
    {
        events.Add(new ClipEvent(time, method));
        return this;
    }
}
