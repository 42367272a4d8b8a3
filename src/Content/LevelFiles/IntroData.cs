namespace Bastionfall.Content.LevelFiles;

/// <summary>A timed intro before the building phase.</summary>
public sealed class IntroData
{
    public const float k_DefaultTime = 5f;

    /// <summary>Seconds of game time the intro lasts.</summary>
    public float time = k_DefaultTime;
}
