using TowerDefense.Level;

namespace Bastionfall.Bench.Fight;

/// <summary>A wave manager that never finishes, so the level stays in its spawning state; the director spawns.</summary>
public sealed class EndlessWaves : WaveManager
{
    public override void StartWaves()
    {
    }
}
