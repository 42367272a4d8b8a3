namespace Bastionfall.Engine.Rendering;

/// <summary>A value picked at random between two bounds each time it is used (equal bounds: a constant).</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float value)
    {
        min = value;
        max = value;
    }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float Pick(RandomSource random) => min == max ? min : random.Range(min, max);

    internal float Pick(EffectRandom random) => min == max ? min : random.Range(min, max);

    public static implicit operator FloatRange(float value) => new(value);

    public override string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}
