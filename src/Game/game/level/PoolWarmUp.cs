using Bastionfall.Engine;
using Core.Health;
using Core.Utilities;

namespace TowerDefense.Level;

/// <summary>
/// Grows a level's pools before play from what it declares, so a busy field finds them full
/// instead of making copies (and garbage) long after it began.
/// </summary>
public static class PoolWarmUp
{
    /// <summary>
    /// Room for <paramref name="count"/> enemies made from <paramref name="agentTemplate"/> and for
    /// what their copies show when they die.
    /// </summary>
    public static void ReserveEnemies(PoolManager pools, SceneObject agentTemplate, int count)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(agentTemplate);
        var poolable = agentTemplate.GetComponent<Poolable>();
        if (poolable is null)
            return;
        pools.Reserve(poolable, count);
        var burst = agentTemplate.GetComponent<DeathEffect>()?.deathParticleSystemPrefab?.sceneObject.GetComponent<Poolable>();
        if (burst is not null)
            pools.ReserveForUsers(burst, count);
    }
}
