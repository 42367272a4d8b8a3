using System.Numerics;
using System.Reflection;
using Bastionfall.Engine.UI;

namespace Bastionfall.Engine.Animation;

/// <summary>How far one clip of a player has got.</summary>
public sealed class ClipState
{
    internal readonly SceneObject[] m_Targets;

    internal ClipState(AnimationClip clip, SceneObject[] targets)
    {
        this.clip = clip;
        m_Targets = targets;
    }

    public AnimationClip clip { get; }
    public string name => clip.name;

    /// <summary>Seconds into the clip.</summary>
    public float time { get; internal set; }

    public float speed = 1f;

    public bool playing { get; internal set; }

    internal ClipPlayer m_Player;

    /// <summary>
    /// Time as a fraction of the length (a clip of no length is always at 1). Setting it samples the
    /// clip there at once; events between are skipped, as a jump should.
    /// </summary>
    public float normalizedTime
    {
        get => clip.length > 0f ? time / clip.length : 1f;
        set
        {
            time = clip.length > 0f ? FloatMath.Max(0f, value) * clip.length : 0f;
            m_Player.Sample(this);
        }
    }
}

/// <summary>
/// Plays named clips on its object and its descendants, in game time (or real time with
/// <see cref="unscaledTime"/>), the same with or without a window. Playing a clip stops the one
/// before; a clip that is not looping stops at its end, after its events and then
/// <see cref="clipEnded"/>.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public List<AnimationClip> clips = new();
    public bool unscaledTime;

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public event Action<string> clipEnded;

    readonly Dictionary<string, ClipState> m_States = new(StringComparer.Ordinal);
    static readonly Dictionary<(Type, string), MethodInfo> s_Methods = new();

    public ClipState current { get; private set; }

    public bool isPlaying => current is { playing: true };

    /// <summary>The state of a clip by name, or null when the player has no such clip.</summary>
    public ClipState this[string clipName] => State(clipName);

    /// <summary>Plays a clip from its start (sampled at once); an unknown name is logged and plays nothing.</summary>
    public ClipState Play(string clipName)
    {
        var state = State(clipName);
        if (state is null)
        {
            Log.Warning($"[ANIMATION] No clip named '{clipName}' on {sceneObject.name}.");
            return null;
        }
        if (current is not null && !ReferenceEquals(current, state))
            current.playing = false;
        current = state;
        state.time = 0f;
        state.playing = true;
        Sample(state);
        return state;
    }

    public void Stop()
    {
        if (current is not null)
            current.playing = false;
    }

    ClipState State(string clipName)
    {
        if (clipName is null)
            return null;
        if (m_States.TryGetValue(clipName, out var state))
            return state;
        foreach (var clip in clips)
        {
            if (clip is null || clip.name != clipName)
                continue;
            var targets = new SceneObject[clip.tracks.Count];
            for (var i = 0; i < targets.Length; i++)
            {
                var path = clip.tracks[i].path;
                targets[i] = string.IsNullOrEmpty(path) ? sceneObject : transform.Find(path)?.sceneObject;
                if (targets[i] is null)
                    Log.Warning($"[ANIMATION] Clip '{clipName}' keys '{path}', which {sceneObject.name} does not have.");
            }
            state = new ClipState(clip, targets) { m_Player = this };
            m_States.Add(clipName, state);
            return state;
        }
        return null;
    }

    protected internal override void OnFrame()
    {
        var state = current;
        if (state is null || !state.playing)
            return;
        var dt = (unscaledTime ? World.current.time.unscaledDeltaTime : Clock.deltaTime) * state.speed;
        Advance(state, dt);
    }

    /// <summary>Moves a playing clip on by <paramref name="dt"/> seconds: samples, fires events passed, ends it.</summary>
    internal void Advance(ClipState state, float dt)
    {
        var clip = state.clip;
        var from = state.time;
        var to = from + FloatMath.Max(0f, dt);
        if (clip.loop && clip.length > 0f)
        {
            Fire(state, from, FloatMath.Min(to, clip.length), from == 0f);
            while (to >= clip.length)
            {
                to -= clip.length;
                Fire(state, 0f, FloatMath.Min(to, clip.length), true);
            }
            state.time = to;
            Sample(state);
            return;
        }
        var ended = to >= clip.length;
        state.time = FloatMath.Min(to, clip.length);
        Sample(state);
        Fire(state, from, state.time, from == 0f);
        if (ended && ReferenceEquals(current, state) && state.playing)
        {
            state.playing = false;
            clipEnded?.Invoke(clip.name);
        }
    }

    void Fire(ClipState state, float from, float to, bool includeStart)
    {
        foreach (var e in state.clip.events)
        {
            var inside = includeStart ? e.time >= from && e.time <= to : e.time > from && e.time <= to;
            if (inside && !string.IsNullOrEmpty(e.method))
                Call(e.method);
        }
    }

    void Call(string method)
    {
        var components = sceneObject.m_Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b)
                continue;
            var key = (b.GetType(), method);
            if (!s_Methods.TryGetValue(key, out var m))
            {
                m = b.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, null, Type.EmptyTypes, null);
                s_Methods[key] = m;
            }
            m?.Invoke(b, null);
        }
    }

    /// <summary>Writes every track's value at the state's time onto its target.</summary>
    internal void Sample(ClipState state)
    {
        var tracks = state.clip.tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = state.m_Targets[i];
            if (!IsAlive(target))
                continue;
            Apply(target, tracks[i].property, tracks[i].Evaluate(state.time));
        }
    }

    static void Apply(SceneObject target, ClipProperty property, float v)
    {
        var t = target.transform;
        switch (property)
        {
            case ClipProperty.PositionX:
            case ClipProperty.PositionY:
            case ClipProperty.PositionZ:
                t.localPosition = With(t.localPosition, property - ClipProperty.PositionX, v);
                return;
            case ClipProperty.ScaleX:
            case ClipProperty.ScaleY:
            case ClipProperty.ScaleZ:
                t.localScale = With(t.localScale, property - ClipProperty.ScaleX, v);
                return;
            case ClipProperty.RotationX:
            case ClipProperty.RotationY:
            case ClipProperty.RotationZ:
                t.localEulerAngles = With(t.localEulerAngles, property - ClipProperty.RotationX, v);
                return;
        }
        foreach (var c in target.m_Components)
        {
            switch (property, c)
            {
                case (ClipProperty.AnchoredX, UIRect r):
                    r.anchoredPosition = new Vector2(v, r.anchoredPosition.Y);
                    return;
                case (ClipProperty.AnchoredY, UIRect r):
                    r.anchoredPosition = new Vector2(r.anchoredPosition.X, v);
                    return;
                case (ClipProperty.Width, UIRect r):
                    r.sizeDelta = new Vector2(v, r.sizeDelta.Y);
                    return;
                case (ClipProperty.Height, UIRect r):
                    r.sizeDelta = new Vector2(r.sizeDelta.X, v);
                    return;
                case (ClipProperty.GroupAlpha, UIGroup g):
                    g.alpha = v;
                    return;
                case (ClipProperty.ColorAlpha, Widget w):
                    w.color = w.color.WithAlpha(v);
                    return;
                case (ClipProperty.FillAmount, UIImage image):
                    image.fillAmount = v;
                    return;
            }
        }
    }

    static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
