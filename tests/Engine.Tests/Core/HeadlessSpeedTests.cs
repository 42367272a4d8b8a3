/*
 * Runs a HeadlessHost over a TestWorld to check that speed changes how many world frames a host
 * step runs and not how long a frame is. One test limits the run by steps, the other by game
 * seconds, and both read the results from the host and the world clock.
 */
using Bastionfall.Engine.Hosting;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class HeadlessSpeedTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    sealed class FrameLengths : Behaviour
    {
        public readonly List<float> deltas = new();

        protected internal override void OnFrame() => deltas.Add(Clock.deltaTime);
    }

    /// <summary>
    /// The 2.5 row needs the fraction carried from step to step: 4 x 2.5 = 10, while rounding down
    /// each time would give 8.
    /// </summary>
    [Theory]
    // speed, steps asked for, world frames run
    [InlineData(1f, 6, 6)]
    [InlineData(2f, 6, 12)]
    [InlineData(8f, 6, 48)]
    [InlineData(2.5f, 4, 10)]
    public void Each_step_runs_speed_frames_of_a_sixtieth_of_a_second(float speed, int steps, int frames)
    {
        var probe = new SceneObject("probe").AddComponent<FrameLengths>();
        var host = new HeadlessHost(m_World.world, new HostOptions { frames = steps, speed = speed });

        host.Run();

        Assert.Equal(steps, host.framesRun);
        Assert.Equal(frames, m_World.world.time.frameCount);
        Assert.All(probe.deltas, d => Assert.Equal(1f / 60f, d));
        // Game time is counted, not host steps: 12 frames at speed 2 make 0.2 seconds.
        Assert.Equal(frames / 60.0, host.secondsRun, 1e-6);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(8f)]
    public void A_time_limit_runs_the_same_frames_at_every_speed(float speed)
    {
        var host = new HeadlessHost(m_World.world, new HostOptions { seconds = 2f, speed = speed });

        host.Run();

        // The limit is in game time: 2 x 60 = 120 frames, whatever the speed.
        Assert.Equal(120, m_World.world.time.frameCount);
        Assert.Equal(2.0, m_World.world.time.timeAsDouble, 1e-5);
    }
}
