using System.Numerics;

namespace Bastionfall.Engine.Rendering;

/// <summary>
/// Steps every enabled particle system and trail once a frame, after the late steps have moved
/// their objects, in game time (a time scale of 0 freezes them). Effects draw from their own
/// random source, seeded from the world's, so adding an effect never changes how a seeded game plays.
/// When nothing draws the world, particles are neither made nor moved and trails take no points.
/// Only particle systems with something to show are listed: playing, or with particles left.
/// </summary>
public sealed class EffectSimulation : EngineSystem
{
    /// <summary>The enabled particle systems that are playing or still hold particles.</summary>
    public readonly Registry<ParticleSystem> particleSystems = new(static p => p.m_Slot, static (p, s) => p.m_Slot = s);
    public readonly Registry<TrailRenderer> trails = new(static t => t.m_Slot, static (t, s) => t.m_Slot = s);

    /// <summary>What a gravity modifier of 1 pulls particles with.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    internal EffectRandom random { get; private set; }

    // Frames and game time gone by with nothing drawing; each system catches up with them when next looked at.
    internal long unseenFrames;
    internal double unseenTime;

    protected override void Attached() => random = new EffectRandom(world.random.seed ^ 0x2545F491);

    public override void LateFrame()
    {
        var dt = world.time.deltaTime;
        if (!Hosting.WorldDrawing.Draws(world))
        {
            // Nothing shows particles or trails: only the systems' cycles run, so whether one is playing
            // stays true. PERF: lazily, so a crowd of effects costs nothing per frame here.
            unseenFrames++;
            if (dt > 0f)
                unseenTime += dt;
            return;
        }
        // PERF: a finished system leaves the list (O(1); the last one moves into its place and is
        // stepped in turn), so the many pooled effects that wait out their timers cost nothing here.
        var systems = particleSystems;
        var warmed = 0;
        for (var i = 0; i < systems.count;)
        {
            if (i >= warmed)
                warmed = WarmSystems(i, dt);
            var p = systems[i];
            p.Simulate(dt);
            if (p.isFinished)
            {
                systems.Remove(p);
                continue;
            }
            i++;
        }
        var now = world.time.time;
        var list = trails.items;
        for (var i = 0; i < list.Length; i++)
        {
            if ((i & (k_WarmBatch - 1)) == 0)
                WarmTrails(list, i);
            list[i].Sample(now);
        }
    }

    // PERF: effects lie scattered in memory, and stepping one is too long a stretch of code for the
    // core to run ahead into the next one's cache misses. Short loops of independent reads over
    // the next batch let those misses overlap (one pass for the effects, one for the arrays, and the
    // transforms of the ones about to emit, that they point to); the batch is then stepped from cache.
    const int k_WarmBatch = 32;
    float m_WarmSink;

    int WarmSystems(int from, float dt)
    {
        var end = Math.Min(from + k_WarmBatch, particleSystems.count);
        var sum = 0f;
        for (var i = from; i < end; i++)
            sum += particleSystems[i].WarmSelf();
        for (var i = from; i < end; i++)
            sum += particleSystems[i].WarmParticles(dt);
        m_WarmSink = sum;
        return end;
    }

    void WarmTrails(ReadOnlySpan<TrailRenderer> list, int from)
    {
        var end = Math.Min(from + k_WarmBatch, list.Length);
        var sum = 0f;
        for (var i = from; i < end; i++)
            sum += list[i].WarmSelf();
        for (var i = from; i < end; i++)
            sum += list[i].WarmPoints();
        m_WarmSink = sum;
    }

    /// <summary>The world's effects system, made on first use.</summary>
    public static EffectSimulation Of(World world)
    {
        var s = world.GetSystem<EffectSimulation>();
        if (s is null)
        {
            s = new EffectSimulation();
            world.AddSystem(s);
        }
        return s;
    }
}
