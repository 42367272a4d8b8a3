namespace Bastionfall.Engine.Rendering;

/// <summary>A number of particles emitted at once when playback reaches a time in the cycle.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds from the start of the cycle.</summary>
    public float time;

    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
