using ActionGameFramework.Health;
using ActionGameFramework.Helpers;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Level;

namespace TowerDefense.Towers.TowerLaunchers;

/// <summary>Lobs shells that lead their target under gravity.</summary>
public class BallisticLauncher : Launcher
{
    const int k_LeadingPrecision = 4;

    /// <summary>Muzzle effect of the tower; optional.</summary>
    public ParticleSystem fireParticleSystem;

    public override void Launch(Targetable enemy, SceneObject attack, Transform firingPoint)
    {
        var start = firingPoint.position;
        var shell = attack.GetComponent<BallisticProjectile>();
        if (shell is null)
        {
            Log.Error("No ballistic projectile attached to projectile");
            // Gone from the scene at once, not only at the end of the frame.
            attack.SetActive(false);
            Destroy(attack);
            return;
        }

        var g = FloatMath.Abs(Physics.gravity.Y);
        // An aim out of reach comes back as the zero vector; the shell is then aimed at the world origin.
        var aim = shell.fireMode == BallisticFireMode.UseLaunchAngle
            ? Ballistics.CalculateBallisticLeadingTargetPointWithAngle(start, enemy.position, enemy.velocity,
                shell.firingAngle, shell.arcPreference, g, k_LeadingPrecision)
            : Ballistics.CalculateBallisticLeadingTargetPointWithSpeed(start, enemy.position, enemy.velocity,
                shell.startSpeed, shell.arcPreference, g, k_LeadingPrecision);

        shell.FireAtPoint(start, aim);
        if (LevelManager.instanceExists)
            shell.IgnoreCollision(LevelManager.instance.environmentColliders);
        PlayParticles(fireParticleSystem, start, aim);
    }
}
