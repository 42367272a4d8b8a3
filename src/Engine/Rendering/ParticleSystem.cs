using System.Numerics;

namespace Bastionfall.Engine.Rendering;

/// <summary>
/// Emits and simulates particles on the CPU: a playback cycle of <see cref="duration"/> seconds
/// (repeating when <see cref="looping"/>) that emits at <see cref="emissionRate"/> and in
/// <see cref="bursts"/>; each particle flies from the emitter shape, falls with gravity and fades
/// from the start to the end colour. The effects system steps every enabled one that is playing or
/// holds particles once a frame in game time; the host draws them. Particle storage is made once,
/// so stepping allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    const float k_MinDuration = 0.01f;
    const int k_MaxCyclesPerStep = 16;

    public float duration = 1f;
    public bool looping = true;

    /// <summary>Starts playing whenever the behaviour becomes enabled (a pooled copy replays as it is handed out).</summary>
    public bool playOnEnable = true;

    /// <summary>When off, neither the rate nor the bursts emit; <see cref="Emit"/> still does.</summary>
    public bool emissionEnabled = true;

    /// <summary>Particles per second of playback.</summary>
    public float emissionRate = 10f;

    public ParticleBurst[] bursts;

    public FloatRange startLifetime = new(1f);
    public FloatRange startSpeed = new(5f);
    public FloatRange startSize = new(0.2f);

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeScale = 1f;

    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Multiple of the effects system's gravity applied to the particles (0: none).</summary>
    public float gravityModifier;

    public ParticleEmitterShape shape = ParticleEmitterShape.Cone;
    public float shapeRadius = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;

    /// <summary>Particles stay where they were emitted (true) or move with the object (false).</summary>
    public bool worldSpace = true;

    public int maxParticles = 200;

    Particle[] m_Particles;
    int m_Count;
    float m_Time;
    bool m_Playing;
    float m_EmitCarry;
    Vector3 m_LastEmitterPosition;
    bool m_HasLastEmitterPosition;
    // Steps of the cycle taken, and the one in which the emitter was last placed.
    uint m_CycleSteps;
    uint m_PlacedAt;

    EffectSimulation m_Effects;

    internal int m_Slot = -1;

    // The effects system's unseen frames and time this system has been brought up to.
    long m_UnseenFrames;
    double m_UnseenTime;

    EffectSimulation effects => m_Effects ??= EffectSimulation.Of(World.current);

    public bool isPlaying
    {
        get
        {
            CatchUpUnseen();
            return m_Playing;
        }
    }

    /// <summary>Still playing or still showing particles.</summary>
    public bool isAlive
    {
        get
        {
            CatchUpUnseen();
            return m_Playing || m_Count > 0;
        }
    }

    public bool isEmitting => isPlaying && emissionEnabled;

    public int particleCount
    {
        get
        {
            CatchUpUnseen();
            return m_Count;
        }
    }

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get
        {
            CatchUpUnseen();
            return m_Time;
        }
    }

    /// <summary>The live particles, for drawing and inspection.</summary>
    public ReadOnlySpan<Particle> particles
    {
        get
        {
            CatchUpUnseen();
            return m_Particles is null ? default : new ReadOnlySpan<Particle>(m_Particles, 0, m_Count);
        }
    }

    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.normalizedAge);

    public float SizeOf(in Particle p) => p.startSize * MathUtil.LerpUnclamped(1f, endSizeScale, p.normalizedAge);

    /// <summary>Where a particle is in the world, whichever space the system simulates in.</summary>
    public Vector3 WorldPositionOf(in Particle p) => worldSpace ? p.position : Vector3.Transform(p.position, transform.localToWorldMatrix);

    /// <summary>Starts the cycle from its beginning; does nothing while already playing.</summary>
    public void Play()
    {
        CatchUpUnseen();
        if (m_Playing)
            return;
        m_Playing = true;
        m_Time = 0f;
        m_EmitCarry = 0f;
        m_HasLastEmitterPosition = false;
        List();
    }

    /// <summary>Stops emitting; live particles run out their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        CatchUpUnseen();
        m_Playing = false;
        m_Time = 0f;
        m_EmitCarry = 0f;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        CatchUpUnseen();
        m_Count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (as many as there is room for).</summary>
    public void Emit(int count)
    {
        if (count <= 0)
            return;
        CatchUpUnseen();
        EnsureStorage();
        var l2w = transform.localToWorldMatrix;
        var pos = l2w.Translation;
        EmitAt(count, l2w, pos, pos);
        if (m_Count > 0)
            List();
    }

    // Not playing and holding no particles: nothing to step or draw until it plays or emits again.
    internal bool isFinished => !m_Playing && m_Count == 0;

    // Joins the effects system's list (an enabled system with something to show).
    void List()
    {
        if (m_Slot >= 0 || !isActiveAndEnabled)
            return;
        var e = effects;
        e.particleSystems.Add(this);
        m_UnseenFrames = e.unseenFrames;
        m_UnseenTime = e.unseenTime;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        CatchUpUnseen();
        if (!(dt > 0f))
            return;
        if (!m_Playing && m_Count == 0)
            return;
        EnsureStorage();
        Integrate(dt);
        if (m_Playing)
            Advance(dt);
    }

    void Integrate(float dt)
    {
        var g = effects.gravity * gravityModifier;
        if (!worldSpace && gravityModifier != 0f)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        var pull = g * dt;
        var ps = m_Particles;
        var n = m_Count;
        for (var i = 0; i < n;)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter for drawing; fill the hole with the last one.
                p = ps[--n];
                continue;
            }
            p.velocity += pull;
            p.position += p.velocity * dt;
            i++;
        }
        m_Count = n;
    }

    /// <summary>
    /// Reads what stepping this system will read first, for the effects system to overlap the
    /// cache misses of a batch of systems before stepping them (the sums only keep the loads):
    /// first the system, then what it points to.
    /// </summary>
    internal float WarmSelf() => emissionRate + m_UnseenFrames + (m_Playing ? 1f : 0f) + m_EmitCarry;

    // PERF: the transform (and the chain above it) is read only by a step that emits, and most
    // steps of most systems emit nothing: warming it for every system spent the batch's misses
    // on objects the step never touches. The guess only steers the warming, never the step.
    internal float WarmParticles(float dt)
    {
        var ps = m_Particles;
        if (ps is null)
            return 0f;
        float sum = ps.Length;
        if (m_Playing && (bursts is not null || m_EmitCarry + emissionRate * dt >= 0.99f))
            sum += m_LastEmitterPosition.X + transform.version;
        for (var i = 0; i < m_Count; i++)
            sum += ps[i].age;
        return sum;
    }

    /// <summary>
    /// Brings the system up to the frames the effects system has let go by unseen (nothing drew
    /// them): it holds no particles, and its cycle clock has run on, so a system that does not loop
    /// has stopped at the end of its cycle and whether it is playing reads the same.
    /// PERF: unseen frames touch no system; each catches up in one go when it is next looked at.
    /// </summary>
    void CatchUpUnseen()
    {
        if (m_Slot < 0 || m_UnseenFrames == m_Effects.unseenFrames)
            return;
        m_UnseenFrames = m_Effects.unseenFrames;
        var behind = (float)(m_Effects.unseenTime - m_UnseenTime);
        m_UnseenTime = m_Effects.unseenTime;
        m_Count = 0;
        if (behind > 0f && m_Playing)
            RunCycleClock(behind);
    }

    void RunCycleClock(float elapsed)
    {
        var d = FloatMath.Max(duration, k_MinDuration);
        var t = m_Time + elapsed;
        if (t < d - 1e-6f)
        {
            m_Time = t;
            return;
        }
        if (!looping)
        {
            m_Time = d;
            m_Playing = false;
            return;
        }
        // Whole cycles went by unseen; only where the last one is matters.
        t = (float)((m_Time + (double)elapsed) % d);
        m_Time = t >= d - 1e-6f ? 0f : t;
    }

    // Where the emitter stands this step, read from its transform only once something is emitted.
    struct Placement
    {
        public Matrix4x4 localToWorld;
        public Vector3 now;
        public Vector3 from;
        public bool known;
    }

    // PERF: most playing systems are slow streams on moving objects (14 or 24 particles a second),
    // so most frames emit nothing; the matrix, often of a child of a walking enemy, is made only on
    // the frames that need it. A rate's particles spread along the way from where the emitter stood
    // at the step before, as long as it was placed then; otherwise they start where it is now (at
    // a particle or less a step, each lies where the emitter is either way).
    ref readonly Placement Place(ref Placement place)
    {
        if (!place.known)
        {
            place.localToWorld = transform.localToWorldMatrix;
            place.now = place.localToWorld.Translation;
            var placedLastStep = m_HasLastEmitterPosition && m_PlacedAt == unchecked(m_CycleSteps - 1u);
            place.from = placedLastStep ? m_LastEmitterPosition : place.now;
            place.known = true;
            m_LastEmitterPosition = place.now;
            m_HasLastEmitterPosition = true;
            m_PlacedAt = m_CycleSteps;
        }
        return ref place;
    }

    void Advance(float dt)
    {
        var d = FloatMath.Max(duration, k_MinDuration);
        var place = default(Placement);
        m_CycleSteps = unchecked(m_CycleSteps + 1u);
        var remaining = dt;
        for (var cycles = 0; remaining > 0f && cycles < k_MaxCyclesPerStep; cycles++)
        {
            var step = FloatMath.Min(remaining, d - m_Time);
            var start = m_Time;
            var end = m_Time + step;
            var atCycleEnd = end >= d - 1e-6f;
            if (emissionEnabled)
            {
                // Rate particles are spread along the emitter's path so a fast emitter leaves no gaps.
                m_EmitCarry += emissionRate * step;
                // The small allowance keeps float sums such as 60 × (10 / 60) from falling one short.
                var n = (int)(m_EmitCarry + 1e-4f);
                if (n > 0)
                {
                    m_EmitCarry -= n;
                    if (m_Count < m_Particles.Length)
                    {
                        var fStart = 1f - remaining / dt;
                        var fEnd = 1f - (remaining - step) / dt;
                        ref readonly var at = ref Place(ref place);
                        EmitAt(n, at.localToWorld, Vector3.Lerp(at.from, at.now, fStart), Vector3.Lerp(at.from, at.now, fEnd));
                    }
                }
                FireBursts(start, end, atCycleEnd, d, ref place);
            }
            remaining -= step;
            if (!atCycleEnd)
            {
                m_Time = end;
                continue;
            }
            if (!looping)
            {
                m_Time = d;
                m_Playing = false;
                return;
            }
            m_Time = 0f;
        }
    }

    void FireBursts(float start, float end, bool atCycleEnd, float d, ref Placement place)
    {
        if (bursts is null)
            return;
        foreach (var b in bursts)
        {
            if (b.count <= 0 || b.time < start)
                continue;
            if (b.time < end || (atCycleEnd && b.time <= d))
            {
                ref readonly var at = ref Place(ref place);
                EmitAt(b.count, at.localToWorld, at.now, at.now);
            }
        }
    }

    void EmitAt(int count, in Matrix4x4 l2w, Vector3 fromPosition, Vector3 toPosition)
    {
        var room = m_Particles.Length - m_Count;
        if (count > room)
            count = room;
        if (count <= 0)
            return;
        var random = effects.random;
        var rotation = worldSpace ? transform.rotation : Quaternion.Identity;
        var cosMax = shape == ParticleEmitterShape.Cone ? FloatMath.Cos(MathUtil.Clamp(coneAngle, 0f, 180f) * MathUtil.Deg2Rad) : 0f;
        for (var i = 0; i < count; i++)
        {
            ShapePoint(random, cosMax, out var localPos, out var localDir);
            var speed = startSpeed.Pick(random);
            ref var p = ref m_Particles[m_Count++];
            if (worldSpace)
            {
                var along = count == 1 ? 1f : (i + 1f) / count;
                p.position = Vector3.TransformNormal(localPos, l2w) + Vector3.Lerp(fromPosition, toPosition, along);
                p.velocity = Vector3.Transform(localDir, rotation) * speed;
            }
            else
            {
                p.position = localPos;
                p.velocity = localDir * speed;
            }
            p.age = 0f;
            p.lifetime = FloatMath.Max(startLifetime.Pick(random), 1e-3f);
            p.startSize = startSize.Pick(random);
        }
    }

    // cosMax: the cosine of the cone's half-angle, worked out once per emit.
    // PERF: no trigonometry or cube root. A point uniform in the ball is already a uniform
    // direction with the radius a uniform volume gives (so one point serves for both), and a
    // point uniform in the disc likewise gives the cone's turn about its axis and its base.
    void ShapePoint(EffectRandom random, float cosMax, out Vector3 position, out Vector3 direction)
    {
        switch (shape)
        {
            case ParticleEmitterShape.Sphere:
            {
                var v = random.insideUnitSphere;
                direction = v / v.Length();
                position = v * shapeRadius;
                break;
            }
            default:
            {
                var cos = MathUtil.LerpUnclamped(cosMax, 1f, random.value);
                var sin = FloatMath.Sqrt(FloatMath.Max(0f, 1f - cos * cos));
                var turn = random.insideUnitCircle;
                turn /= turn.Length();
                direction = new Vector3(sin * turn.X, sin * turn.Y, cos);
                var start = random.insideUnitCircle * shapeRadius;
                position = new Vector3(start.X, start.Y, 0f);
                break;
            }
        }
    }

    void EnsureStorage()
    {
        var capacity = Math.Max(1, maxParticles);
        if (m_Particles is not null && m_Particles.Length == capacity)
            return;
        var old = m_Particles;
        m_Particles = new Particle[capacity];
        if (old is null)
            return;
        m_Count = Math.Min(m_Count, capacity);
        Array.Copy(old, m_Particles, m_Count);
    }

    protected internal override void OnCreate()
    {
        EnsureStorage();
        effects.particleSystems.CountMembers(1);
    }

    protected internal override void OnDestroyed() => m_Effects?.particleSystems.CountMembers(-1);

    protected internal override void OnEnable()
    {
        if (playOnEnable)
            Play();
        // Played or emitted while switched off.
        if (!isFinished)
            List();
    }

    protected internal override void OnDisable()
    {
        effects.particleSystems.Remove(this);
        // A switched-off effect shows nothing; when it comes back it starts afresh.
        Stop(clear: true);
    }
}
