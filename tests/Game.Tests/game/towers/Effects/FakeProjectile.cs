/*
 * A projectile double whose fire methods ignore their vectors and just raise the fired event, so a
 * test can trigger whatever listens for a shot without any movement.
 */
using System.Numerics;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;

namespace Bastionfall.Game.Tests.Game.Towers.Effects;

/// <summary>A projectile that is fired by hand.</summary>
public sealed class FakeProjectile : Behaviour, IProjectile
{
    public event Action fired;

    public void Fire() => fired?.Invoke();

    public void FireAtPoint(Vector3 startPoint, Vector3 targetPoint) => Fire();

    public void FireInDirection(Vector3 startPoint, Vector3 fireVector) => Fire();

    public void FireAtVelocity(Vector3 startPoint, Vector3 fireVelocity) => Fire();
}
