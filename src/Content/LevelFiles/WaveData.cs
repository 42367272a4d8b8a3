namespace Bastionfall.Content.LevelFiles;

/// <summary>A wave: its kind and its spawns in order.</summary>
public sealed class WaveData
{
    public const float k_DefaultTimeToNextWave = 10f;

    public WaveType type = WaveType.Plain;

    /// <summary>Timed waves only: seconds from the wave's start until the next wave starts.</summary>
    public float timeToNextWave = k_DefaultTimeToNextWave;

    public List<SpawnInstructionData> spawnInstructions = new();
}
