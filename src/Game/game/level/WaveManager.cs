using Bastionfall.Engine;

namespace TowerDefense.Level;

/// <summary>
/// Runs a level's waves and says when spawning is complete. It has no waves yet, so starting the
/// waves completes spawning at once (the rule for a manager without waves).
/// </summary>
public class WaveManager : Behaviour
{
    /// <summary>Start the waves as soon as the component is created, not on the level's spawning state.</summary>
    public bool startWavesOnAwake;

    /// <summary>The last wave is done.</summary>
    public event Action spawningCompleted;

    public virtual void StartWaves()
    {
        Log.Warning("[LEVEL] No Waves on wave manager. Calling spawningCompleted");
        SafelyCallSpawningCompleted();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (startWavesOnAwake)
            StartWaves();
    }

    protected virtual void SafelyCallSpawningCompleted() => spawningCompleted?.Invoke();
}
