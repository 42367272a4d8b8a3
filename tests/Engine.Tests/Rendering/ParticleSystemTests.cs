/*
 * Checks how particle systems emit, age, move, stop and register with their world's effects list.
 * MakeSystem builds a system with quiet settings and switches it on; a test then advances time and
 * reads particle counts and state. Time moves either through m_World, which steps whole frames, or
 * through Simulate, which advances one system by a given span. MakeSystem is given no world, yet
 * its systems run in m_World, which the field initializer has created before a test body starts.
 * xUnit builds a new instance for each test case and disposes it afterwards, so cases do not share
 * a world.
 */
using System.Numerics;
using Bastionfall.Engine.Rendering;
using Xunit;

namespace Bastionfall.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Builds a system that emits nothing by itself, holds its particles for 10 seconds and gives
    /// them no speed, so what a test sees comes from the settings in its own callback. The callback
    /// runs after these defaults and can override them.
    /// </summary>
    static ParticleSystem MakeSystem(Action<ParticleSystem> setUp = null, string name = "Effect")
    {
        // Made on an inactive object so the settings are in place before it first plays.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.emissionRate = 0f;
        ps.startLifetime = 10f;
        ps.startSpeed = 0f;
        setUp?.Invoke(ps);
        // Activation is what starts a system whose playOnEnable is left on, so it has to come
        // after the callback; a duration or burst set later would miss the start.
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_one_shot_burst_emits_once_then_the_system_dies_when_its_particles_do()
    {
        var ps = MakeSystem(p =>
        {
            p.looping = false;
            p.duration = 0.5f;
            p.startLifetime = 1f;
            p.bursts = new[] { new ParticleBurst(0f, 12) };
        });
        Assert.True(ps.isPlaying);

        m_World.Step();
        Assert.Equal(12, ps.particleCount);

        // About 0.62 s have now passed: beyond the 0.5 s cycle but short of the 1 s lifetime, so
        // the system has stopped playing and is still alive.
        m_World.StepSeconds(0.6f);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isAlive);
        Assert.Equal(12, ps.particleCount);

        // This takes the total past 1 s, when the burst's particles expire and nothing is left to
        // keep the system alive.
        m_World.StepSeconds(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isAlive);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(7f, 2f, 14)]
    public void The_rate_emits_rate_times_duration_over_one_cycle(float rate, float duration, int expected)
    {
        var ps = MakeSystem(p =>
        {
            p.looping = false;
            p.duration = duration;
            p.emissionRate = rate;
        });

        // The extra half second would add particles if emission ran on past the cycle: at a rate
        // of 30 the count would be near 30 instead of 15. The 10 second lifetime keeps early
        // particles in the count.
        m_World.StepSeconds(duration + 0.5f);

        Assert.Equal(expected, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_every_cycle()
    {
        var ps = MakeSystem(p =>
        {
            p.duration = 0.5f;
            p.bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 2) };
        });

        // Cycles start at 0, 0.5 and 1.0; the 0.25 burst has fired in the first two only.
        m_World.StepSeconds(1.1f);

        // Looping is left at its default. That gives 15 from the first burst and 4 from the
        // second, 19 in all; the third 0.25 burst is not due until 1.25 s.
        Assert.Equal(5 * 3 + 2 * 2, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void A_long_frame_that_spans_several_cycles_fires_each_cycle_s_burst()
    {
        var ps = MakeSystem(p =>
        {
            p.duration = 0.1f;
            p.bursts = new[] { new ParticleBurst(0.05f, 1) };
        });

        // One call covers three whole cycles and part of a fourth. Bursts fall due at 0.05, 0.15
        // and 0.25 s, and the next at 0.35 s lies beyond the step, so a system that handled just
        // one cycle per call would give 1.
        ps.Simulate(0.32f);

        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void Stopping_keeps_live_particles_until_they_expire_and_emits_no_more()
    {
        var ps = MakeSystem(p =>
        {
            p.emissionRate = 60f;
            p.startLifetime = 0.5f;
        });
        m_World.StepSeconds(0.25f);
        var before = ps.particleCount;
        // 60 per second for 0.25 s is 15; one either way allows for rounding at the frame edges.
        Assert.InRange(before, 14, 16);

        ps.Stop();
        m_World.Step();
        Assert.False(ps.isPlaying);
        Assert.True(ps.isAlive);
        // The oldest particle is about 0.27 s old here, well under its 0.5 s, so any change in the
        // count would come from emission and not from expiry.
        Assert.Equal(before, ps.particleCount);

        m_World.StepSeconds(0.55f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isAlive);
    }

    [Fact]
    public void Stop_with_clear_and_Clear_remove_the_particles_at_once()
    {
        var ps = MakeSystem(p => p.emissionRate = 100f);
        m_World.StepSeconds(0.2f);
        Assert.True(ps.particleCount > 0);

        // Clear drops the particles but leaves the system playing, which is why the count rises
        // again below. Stop with clear ends both, so the system is no longer alive either.
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        m_World.StepSeconds(0.1f);
        Assert.True(ps.particleCount > 0);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isAlive);
    }

    [Fact]
    public void With_emission_off_playing_emits_nothing_but_Emit_still_does()
    {
        var ps = MakeSystem(p =>
        {
            p.emissionEnabled = false;
            p.emissionRate = 100f;
            p.bursts = new[] { new ParticleBurst(0f, 10) };
        });

        // Emission being off silences both the rate and the bursts without ending play. Emit below
        // does not consult that switch.
        m_World.StepSeconds(0.5f);
        Assert.True(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void Emission_stops_at_the_particle_limit()
    {
        var ps = MakeSystem(p => p.maxParticles = 50);

        // Asking for more than there is room for is cut short and does not throw: the second call
        // adds 20 of its 30.
        ps.Emit(30);
        ps.Emit(30);

        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void Each_particle_lives_its_start_lifetime()
    {
        var ps = MakeSystem(p =>
        {
            // Without playOnEnable the system never starts playing here, so the test also shows
            // that emitted particles age in a system that is not playing.
            p.playOnEnable = false;
            p.startLifetime = 0.5f;
        });
        ps.Emit(10);

        m_World.StepSeconds(0.45f);
        Assert.Equal(10, ps.particleCount);
        // Brings the total to about 0.55 s, past the 0.5 s lifetime, with 0.05 s of slack on
        // either side of the limit.
        m_World.StepSeconds(0.1f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Random_lifetimes_stay_inside_their_range()
    {
        var ps = MakeSystem(p =>
        {
            p.playOnEnable = false;
            p.startLifetime = new FloatRange(0.2f, 0.4f);
        });
        ps.Emit(100);

        foreach (var p in ps.particles)
            Assert.InRange(p.lifetime, 0.2f, 0.4f);
        m_World.StepSeconds(0.3f);
        // Halfway through the 0.2 to 0.4 range some particles should be gone and some left. With
        // 100 independent lifetimes, all falling on one side is practically impossible, whereas a
        // single shared lifetime would give 0 or 100.
        Assert.InRange(ps.particleCount, 1, 99);
        m_World.StepSeconds(0.15f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_by_the_modifier()
    {
        var ps = MakeSystem(p =>
        {
            p.playOnEnable = false;
            p.gravityModifier = 0.5f;
            // With no radius and no start speed the particle begins at rest at the origin, so
            // gravity alone explains where it ends up.
            p.shapeRadius = 0f;
        });
        ps.Emit(1);

        for (var i = 0; i < 60; i++)
            ps.Simulate(1f / 60f);

        var particle = ps.particles[0];
        Assert.Equal(-9.81f * 0.5f, particle.velocity.Y, 0.001f);
        // The exact fall is 4.905 / 2 ≈ 2.45. Sixty discrete steps give about 2.49 if velocity is
        // updated before position and 2.41 if after, and the range accepts both.
        Assert.InRange(particle.position.Y, -2.6f, -2.4f);
        Assert.Equal(0f, particle.position.X, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles()
    {
        var ps = MakeSystem(p =>
        {
            p.emissionRate = 50f;
            p.startLifetime = 0.3f;
        });
        m_World.StepSeconds(0.2f);
        var count = ps.particleCount;
        var age = ps.particles[0].age;

        m_World.world.time.timeScale = 0f;
        // Thirty frames would be half a second of normal time, enough to expire the 0.3 s
        // particles and emit more. Equal count and age therefore mean that neither ageing nor
        // emission ran.
        m_World.Step(30);

        Assert.Equal(count, ps.particleCount);
        Assert.Equal(age, ps.particles[0].age);
    }

    [Fact]
    public void World_space_particles_stay_behind_and_local_ones_move_with_the_object()
    {
        var world = MakeSystem(p => p.playOnEnable = false, "World");
        var local = MakeSystem(p =>
        {
            p.playOnEnable = false;
            p.worldSpace = false;
        }, "Local");
        foreach (var ps in new[] { world, local })
        {
            ps.shapeRadius = 0f;
            ps.Emit(1);
            // The move comes after the emit, and no frame is stepped, so the two results differ
            // just in how WorldPositionOf reads the stored position: as it stands for the
            // world-space system, through the object's transform for the local one.
            ps.transform.position = new Vector3(5f, 0f, 0f);
        }

        Assert.Equal(Vector3.Zero, world.WorldPositionOf(world.particles[0]));
        Assert.Equal(new Vector3(5f, 0f, 0f), local.WorldPositionOf(local.particles[0]));
    }

    [Fact]
    public void A_cone_emits_along_the_object_s_forward_within_its_angle()
    {
        var ps = MakeSystem(p =>
        {
            p.playOnEnable = false;
            p.shape = ParticleEmitterShape.Cone;
            p.coneAngle = 20f;
            p.startSpeed = 2f;
        });
        ps.transform.rotation = MathUtil.Euler(0f, 90f, 0f); // forward is now +X

        ps.Emit(200);

        // Cosine falls as the angle grows, so being within the cone means a dot product at or
        // above this limit. The extra 0.01 degree absorbs rounding for directions right on the
        // edge.
        var cosLimit = FloatMath.Cos(20.01f * MathUtil.Deg2Rad);
        foreach (var p in ps.particles)
        {
            Assert.Equal(2f, p.velocity.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitX) >= cosLimit);
        }
    }

    [Fact]
    public void A_sphere_emits_from_inside_its_radius_outwards()
    {
        var ps = MakeSystem(p =>
        {
            p.playOnEnable = false;
            p.shape = ParticleEmitterShape.Sphere;
            p.shapeRadius = 0.5f;
            p.startSpeed = 1f;
        });
        // Moving the emitter off the origin makes the offsets below fail if the sphere were
        // centred on the world instead of on the object.
        ps.transform.position = new Vector3(0f, 3f, 0f);

        ps.Emit(200);

        var sawUpwards = false;
        var sawDownwards = false;
        foreach (var p in ps.particles)
        {
            var offset = p.position - new Vector3(0f, 3f, 0f);
            Assert.True(offset.Length() <= 0.5001f);
            // A dot product that is not negative means the particle moves away from the centre.
            // The small allowance covers rounding when the offset is close to zero.
            Assert.True(Vector3.Dot(offset, p.velocity) >= -1e-5f);
            // At speed 1, a vertical part above 0.5 means within 60 degrees of straight up, which
            // is a quarter of all directions. Seeing both this and its opposite among 200
            // particles rules out a half sphere.
            sawUpwards |= p.velocity.Y > 0.5f;
            sawDownwards |= p.velocity.Y < -0.5f;
        }
        Assert.True(sawUpwards && sawDownwards);
    }

    // A uniform ball holds 1/8 of its points within half its radius, a uniform disc 1/4; a uniform
    // spread of directions averages out to nothing across the sphere, or across the cone's turn.
    [Theory]
    [InlineData(ParticleEmitterShape.Sphere, 0.125f)]
    [InlineData(ParticleEmitterShape.Cone, 0.25f)]
    public void Shapes_fill_their_volume_evenly_and_spread_directions_evenly(ParticleEmitterShape shape, float innerShare)
    {
        // Large enough for the random shares to settle: the inner share has a standard deviation
        // below 0.007, so a margin of 0.03 is over four deviations. The particle limit is raised
        // to the same number so that it cannot cut the sample.
        const int k_Count = 4000;
        var ps = MakeSystem(p =>
        {
            p.playOnEnable = false;
            p.shape = shape;
            p.shapeRadius = 2f;
            p.coneAngle = 40f;
            p.startSpeed = 1f;
            p.maxParticles = k_Count;
        });

        ps.Emit(k_Count);

        var inner = 0;
        var sum = Vector3.Zero;
        foreach (var p in ps.particles)
        {
            // The shape radius is 2, so 1 is half of it. The emitter sits unrotated at the origin,
            // which lets positions be measured directly and makes Z the cone's axis.
            if (p.position.Length() < 1f)
                inner++;
            sum += p.velocity;
        }
        // Picking the radius itself uniformly would crowd the centre and put half of the particles
        // in here, far above either expected share.
        Assert.InRange(inner / (float)k_Count, innerShare - 0.03f, innerShare + 0.03f);
        var mean = sum / k_Count;
        Assert.InRange(mean.X, -0.05f, 0.05f);
        Assert.InRange(mean.Y, -0.05f, 0.05f);
        // Along the cone's axis: the mean of cos over the cap, (1 + cos 40°) / 2.
        var axis = shape == ParticleEmitterShape.Sphere ? 0f : (1f + FloatMath.Cos(40f * MathUtil.Deg2Rad)) / 2f;
        Assert.InRange(mean.Z, axis - 0.05f, axis + 0.05f);
    }

    [Fact]
    public void A_moving_emitter_spreads_its_particles_along_the_way()
    {
        var ps = MakeSystem(p =>
        {
            p.emissionRate = 600f;
            p.shapeRadius = 0f;
        });
        // The first frame gives the system a last position at the origin to spread from. Its
        // particles are then cleared so that the count below belongs to the second frame alone.
        m_World.Step();
        ps.Clear();

        ps.transform.position = new Vector3(0f, 0f, 6f);
        m_World.Step();

        // 600 per second over a frame of 1/60 s is 10 particles.
        Assert.Equal(10, ps.particleCount);
        var minZ = float.MaxValue;
        foreach (var p in ps.particles)
            minZ = FloatMath.Min(minZ, p.position.Z);
        // Ten particles over a path of 6 lie about 0.6 apart, so the one furthest back is near the
        // start. If they were not spread, the smallest Z would be 6.
        Assert.InRange(minZ, 0.1f, 1.5f);
    }

    [Fact]
    public void A_stream_switched_back_on_does_not_spread_back_to_where_it_last_emitted()
    {
        var ps = MakeSystem(p =>
        {
            p.emissionRate = 600f;
            p.shapeRadius = 0f;
        });
        m_World.Step();
        ps.emissionEnabled = false;
        for (var frame = 1; frame <= 5; frame++)
        {
            // The emitter travels to z = 50 while emission is off, so a start point remembered
            // from the last emission would still be at the origin.
            ps.transform.position = new Vector3(0f, 0f, 10f * frame);
            m_World.Step();
        }
        // The ten particles from the first frame still lie at the origin with seconds to live, and
        // would spoil both the count and the range check.
        ps.Clear();

        ps.emissionEnabled = true;
        ps.transform.position = new Vector3(0f, 0f, 60f);
        m_World.Step();

        Assert.Equal(10, ps.particleCount);
        // The new particles cover just the last frame's move, from 50 to 60. Spreading from the
        // last emission would scatter them from 0 to 60.
        foreach (var p in ps.particles)
            Assert.InRange(p.position.Z, 50f, 60f);
    }

    [Fact]
    public void A_slow_stream_on_a_moving_emitter_lays_each_particle_where_the_emitter_is_that_frame()
    {
        var ps = MakeSystem(p =>
        {
            p.emissionRate = 12f;
            p.shapeRadius = 0f;
        });
        for (var frame = 1; frame <= 30; frame++)
        {
            ps.transform.position = new Vector3(0f, 0f, frame);
            m_World.Step();
        }

        // 12 per second is one particle every five frames, so 30 frames give 6.
        Assert.Equal(6, ps.particleCount);
        foreach (var p in ps.particles)
        {
            // On a whole frame's position, not part-way along an earlier stretch of the path.
            Assert.Equal(p.position.Z, FloatMath.Round(p.position.Z));
            // Age divided by the frame length is the number of frames since birth, and the emitter
            // moves one unit a frame. A particle five frames old must therefore sit at 30 − 5 =
            // 25.
            Assert.Equal(30f - p.age / TestWorld.k_Frame, p.position.Z, 3);
        }
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_s_age()
    {
        var ps = MakeSystem(p =>
        {
            p.playOnEnable = false;
            p.startLifetime = 1f;
            p.startSize = 0.4f;
            p.endSizeScale = 0f;
            p.startColor = new Color(1f, 0f, 0f, 1f);
            p.endColor = new Color(0f, 0f, 1f, 0f);
        });
        ps.Emit(1);

        // Half of the 1 s lifetime, so each value is midway: size 0.4 × 0.5 = 0.2, red down from
        // 1, blue up from 0 and alpha down from 1, all at 0.5.
        ps.Simulate(0.5f);

        var particle = ps.particles[0];
        Assert.Equal(0.2f, ps.SizeOf(particle), 4);
        var c = ps.ColorOf(particle);
        Assert.Equal(0.5f, c.r, 4);
        Assert.Equal(0.5f, c.b, 4);
        Assert.Equal(0.5f, c.a, 4);
    }

    [Fact]
    public void A_system_that_plays_on_enable_restarts_clean_each_time_its_object_comes_back()
    {
        var ps = MakeSystem(p =>
        {
            p.looping = false;
            p.duration = 0.2f;
            p.bursts = new[] { new ParticleBurst(0f, 4) };
        });
        m_World.StepSeconds(0.5f);
        Assert.False(ps.isPlaying);
        Assert.Equal(4, ps.particleCount);

        // Switching the object off drops the particles at once, with no frame between. They had
        // over 9 seconds left, so without that the final count would be 8 and not 4.
        ps.sceneObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        ps.sceneObject.SetActive(true);
        Assert.True(ps.isPlaying);
        m_World.Step();

        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void Playing_again_after_a_finished_cycle_starts_from_the_beginning()
    {
        var ps = MakeSystem(p =>
        {
            p.looping = false;
            p.duration = 0.2f;
            p.startLifetime = 0.1f;
            p.bursts = new[] { new ParticleBurst(0f, 3) };
        });
        m_World.StepSeconds(0.5f);
        Assert.False(ps.isAlive);

        ps.Play();
        // Play rewinds the clock right away; the burst at time 0 then fires on the next frame, as
        // it did the first time.
        Assert.Equal(0f, ps.time);
        m_World.Step();

        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void A_copied_template_simulates_on_its_own()
    {
        var template = SceneObject.CreateTemplate("Hit");
        var t = template.AddComponent<ParticleSystem>();
        t.looping = false;
        t.emissionRate = 0f;
        t.bursts = new[] { new ParticleBurst(0f, 6) };

        // Both copies take the template's settings but hold their own particles: clearing b leaves
        // a's six alone, and the template has emitted none itself.
        var a = EngineObject.Instantiate(template).GetComponent<ParticleSystem>();
        var b = EngineObject.Instantiate(template).GetComponent<ParticleSystem>();
        m_World.Step();
        b.Clear();

        Assert.Equal(6, a.particleCount);
        Assert.Equal(0, b.particleCount);
        Assert.Equal(0, t.particleCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_nothing_draws_no_particles_are_made_but_cycles_still_end(bool headless)
    {
        // The host comes first: the effects system is made later, on the first system's use.
        var host = headless ? new Bastionfall.Engine.Hosting.HeadlessHost(m_World.world, new Bastionfall.Engine.Hosting.HostOptions { frames = 30 }) : null;
        var stream = MakeSystem(p => p.emissionRate = 40f, "Stream");
        var shot = MakeSystem(p =>
        {
            p.looping = false;
            p.duration = 0.25f;
            p.bursts = new[] { new ParticleBurst(0f, 5) };
        }, "Shot");
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();

        if (headless)
            host.Run();
        else
            m_World.Step(30);

        // Thirty frames are half a second, so the drawn stream holds 40 × 0.5 = 20. The shot's
        // 0.25 s cycle ends in both cases, which shows that time still passes when nothing is
        // drawn.
        Assert.Equal(headless ? 0 : 20, stream.particleCount);
        Assert.Equal(headless ? 0 : 5, shot.particleCount);
        Assert.True(stream.isPlaying);
        Assert.False(shot.isPlaying);
        Assert.Equal(headless, trail.pointCount == 0);
    }

    [Fact]
    public void A_finished_system_leaves_the_effects_list_and_is_back_when_it_plays_or_emits_again()
    {
        // The effects list belongs to the world, so its count covers the systems this test makes
        // there; with one system it is 0 or 1.
        var effects = EffectSimulation.Of(m_World.world);
        var ps = MakeSystem(p =>
        {
            p.looping = false;
            p.duration = 0.1f;
            p.startLifetime = 0.1f;
            p.bursts = new[] { new ParticleBurst(0f, 2) };
        });
        m_World.StepSeconds(0.5f);
        Assert.False(ps.isAlive);
        Assert.Equal(0, effects.particleSystems.count);

        // The system is out of the list by now, so Emit has to put it back; otherwise these
        // particles would not age and the count would not return to 0 below.
        ps.Emit(3);
        m_World.Step();
        Assert.Equal(1, effects.particleSystems.count);
        Assert.Equal(3, ps.particleCount);
        m_World.StepSeconds(0.5f);
        Assert.Equal(0, effects.particleSystems.count);

        ps.Play();
        m_World.Step();
        Assert.Equal(2, ps.particleCount);

        // Played while switched off: it runs once it is enabled again.
        ps.enabled = false;
        ps.Play();
        ps.enabled = true;
        // Read without stepping a frame: enabling alone must put the system back in the list.
        Assert.Equal(1, effects.particleSystems.count);
    }

    [Fact]
    public void Unseen_cycles_catch_up_where_frame_by_frame_stepping_would_have_put_them()
    {
        Bastionfall.Engine.Hosting.WorldDrawing.DrawNothing(m_World.world);
        var loop = MakeSystem(p => p.duration = 0.4f, "Loop");
        var shot = MakeSystem(p =>
        {
            p.looping = false;
            p.duration = 0.3f;
        }, "Shot");
        m_World.Step(50);
        // 50 frames are about 0.833 s, which is two cycles of 0.4 and 0.033 left over. The clock
        // must wrap to that remainder instead of resting at 0 or running on.
        Assert.Equal(50 * TestWorld.k_Frame % 0.4f, loop.time, 3);
        Assert.True(loop.isPlaying);
        Assert.False(shot.isPlaying);

        shot.Play();
        Assert.Equal(0f, shot.time);
        // Six frames are 0.1 s, inside the 0.3 s cycle. Time is counted from the Play call, not
        // from when the system was made.
        m_World.Step(6);
        Assert.True(shot.isPlaying);
        Assert.Equal(6 * TestWorld.k_Frame, shot.time, 4);

        // An emit that nothing draws is gone by the next frame.
        shot.Emit(4);
        Assert.Equal(4, shot.particleCount);
        m_World.Step();
        Assert.Equal(0, shot.particleCount);
    }

    [Fact]
    public void A_crowd_of_waiting_effects_played_at_once_allocates_nothing()
    {
        var effects = new List<ParticleSystem>();
        for (var i = 0; i < 200; i++)
            effects.Add(MakeSystem(p => p.playOnEnable = false));
        m_World.Step();

        // Counts this thread's allocations alone, so tests running on other threads do not disturb
        // it. Walking a List with foreach allocates nothing, which leaves Play as the only
        // possible source.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var ps in effects)
            ps.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // All 200 joined the list during the measured loop, so the list must already have had room
        // for them; growing it there would have shown up as bytes.
        Assert.Equal(200, EffectSimulation.Of(m_World.world).particleSystems.count);
    }
}
