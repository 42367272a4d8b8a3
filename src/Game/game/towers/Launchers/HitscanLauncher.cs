using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Towers.Projectiles;

namespace TowerDefense.Towers.TowerLaunchers;

/// <summary>Orders instant hits that land after their attack's delay.</summary>
public class HitscanLauncher : Launcher
{
    /// <summary>Muzzle effect of the tower; optional.</summary>
    public ParticleSystem fireParticleSystem;

    public override void Launch(Targetable enemy, SceneObject attack, Transform firingPoint)
    {
        var hitscan = attack.GetComponent<HitscanAttack>();
        if (hitscan is null)
            return;
        var start = firingPoint.position;
        hitscan.transform.position = start;
        hitscan.AttackEnemy(start, enemy);
        PlayParticles(fireParticleSystem, start, enemy.position);
    }
}
