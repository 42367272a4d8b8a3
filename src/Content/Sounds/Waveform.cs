namespace Bastionfall.Content.Sounds;

/// <summary>The shapes a synthesised note can have, from soft to bright.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A square rounded off, so it buzzes without the harshness of a hard edge.</summary>
    SoftSquare,
    /// <summary>A saw made of its first harmonics only, so high notes do not alias.</summary>
    Saw,
}
