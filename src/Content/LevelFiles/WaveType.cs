namespace Bastionfall.Content.LevelFiles;

public enum WaveType
{
    /// <summary>Completes with its last spawn.</summary>
    Plain,

    /// <summary>Hands over to the next wave a fixed time after it starts.</summary>
    Timed,
}
