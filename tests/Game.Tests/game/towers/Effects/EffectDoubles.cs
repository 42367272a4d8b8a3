/*
 * Test doubles for effect and projectile code, which work without real rendering or flight. The
 * particle and trail doubles keep plain public counters that a test sets and reads, and the
 * projectile double turns any of its fire methods into the fired event.
 */
using System.Numerics;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using TowerDefense.Effects;

namespace Bastionfall.Game.Tests.Game.Towers.Effects;

/// <summary>A particle system that only records what is done to it.</summary>
public sealed class FakeParticles : Behaviour, IEffectParticles
{
    /// <summary>
    /// Marked as authored data, with the property below giving access to it through the interface.
    /// </summary>
    [Authored] bool m_Emission = true;

    public bool emissionEnabled
    {
        get => m_Emission;
        set => m_Emission = value;
    }

    public int live;
    public int stops;

    /// <summary>
    /// Counts the call and leaves live alone, since stopping and clearing are separate requests.
    /// </summary>
    public void Stop() => stops++;

    public void Clear() => live = 0;
}

public sealed class FakeTrail : Behaviour, IEffectTrail
{
    public int points;

    public void Clear() => points = 0;
}

/// <summary>A projectile that is fired by hand.</summary>
public sealed class FakeProjectile : Behaviour, IProjectile
{
    public event Action fired;

    /// <summary>
    /// Does nothing when there are no subscribers.
    /// </summary>
    public void Fire() => fired?.Invoke();

    public void FireAtPoint(Vector3 startPoint, Vector3 targetPoint) => Fire();

    public void FireInDirection(Vector3 startPoint, Vector3 fireVector) => Fire();

    public void FireAtVelocity(Vector3 startPoint, Vector3 fireVelocity) => Fire();
}
