/*
 * Compares the platform's UTC clock with a stored due time on each frame; the first play comes one
 * interval after start.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace TowerDefense.UI;

/// <summary>Plays a particle system every so many seconds of wall-clock time.</summary>
public class IntervalParticleSystemPlayer : Behaviour
{
    public ParticleSystem particleSystemToPlay;
    public float interval;

    protected DateTime m_NextPlayTime;

    protected override void OnStart()
    {
        base.OnStart();
        m_NextPlayTime = Now().AddSeconds(interval);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (particleSystemToPlay is null)
            return;
        var now = Now();
        if (now < m_NextPlayTime)
            return;
        particleSystemToPlay.Play();
        // Counts from the actual play, so missed intervals are not made up: with 5 seconds, a play
        // at 10.3 makes the next due at 15.3.
        m_NextPlayTime = now.AddSeconds(interval);
    }

    static DateTime Now() => World.current.platform.clock.utcNow;
}
