using System.Numerics;

namespace ActionGameFramework.Projectiles;

/// <summary>Something a launcher fires.</summary>
public interface IProjectile
{
    /// <summary>Raised when the projectile is launched.</summary>
    event Action fired;

    void FireAtPoint(Vector3 startPoint, Vector3 targetPoint);

    void FireInDirection(Vector3 startPoint, Vector3 fireVector);

    void FireAtVelocity(Vector3 startPoint, Vector3 fireVelocity);
}
