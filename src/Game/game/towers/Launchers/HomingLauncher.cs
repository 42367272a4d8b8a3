using System.Numerics;
using ActionGameFramework.Health;
using ActionGameFramework.Helpers;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace TowerDefense.Towers.TowerLaunchers;

/// <summary>Fires straight missiles at where the target will be; the missiles then chase it.</summary>
public class HomingLauncher : Launcher
{
    const int k_LeadingPrecision = 2;

    /// <summary>Muzzle effect of the tower; optional.</summary>
    public ParticleSystem fireParticleSystem;

    public override void Launch(Targetable enemy, SceneObject attack, Transform firingPoint)
    {
        if (!TryAim(enemy, attack, firingPoint, out var missile, out var start, out var aim))
            return;
        missile.FireAtPoint(start, aim);
        PlayParticles(fireParticleSystem, start, aim);
    }

    /// <summary>
    /// Finds the missile on the attack object, works out the leading point and gives the missile
    /// its target; false (with the error logged) when the object carries no homing missile.
    /// </summary>
    protected bool TryAim(Targetable enemy, SceneObject attack, Transform firingPoint,
        out HomingLinearProjectile missile, out Vector3 start, out Vector3 aim)
    {
        missile = attack.GetComponent<HomingLinearProjectile>();
        start = default;
        aim = default;
        if (missile is null)
        {
            Log.Error("No HomingLinearProjectile attached to attack object");
            return false;
        }
        start = firingPoint.position;
        aim = Ballistics.CalculateLinearLeadingTargetPoint(start, enemy.position, enemy.velocity, missile.startSpeed,
            missile.acceleration, k_LeadingPrecision);
        missile.SetHomingTarget(enemy);
        return true;
    }
}
