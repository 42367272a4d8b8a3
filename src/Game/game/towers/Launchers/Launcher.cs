using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;

namespace TowerDefense.Towers.TowerLaunchers;

/// <summary>
/// Base of the launchers: takes pooled copies of the attack template and shares the single- and
/// multi-target launches; each kind fires a prepared copy its own way.
/// </summary>
public abstract class Launcher : Behaviour, ILauncher
{
    public abstract void Launch(Targetable enemy, SceneObject attack, Transform firingPoint);

    public virtual void Launch(Targetable enemy, SceneObject attack, Transform[] firingPoints)
    {
        RequireFiringPoints(firingPoints);
        var copy = TakeCopy(attack);
        if (copy is null)
            return;
        Launch(enemy, copy.sceneObject, GetRandomTransform(firingPoints));
    }

    /// <summary>One copy per target in list order; firing points are used in turn, wrapping after the last.</summary>
    public virtual void Launch(List<Targetable> enemies, SceneObject attack, Transform[] firingPoints)
    {
        if (enemies.Count == 0)
            return;
        RequireFiringPoints(firingPoints);
        var count = enemies.Count;
        var point = 0;
        // Targets as counted at the start; should a launch shrink the list, the volley ends rather than read past it.
        for (var i = 0; i < count && i < enemies.Count; i++)
        {
            var copy = TakeCopy(attack);
            if (copy is null)
                return;
            Launch(enemies[i], copy.sceneObject, firingPoints[point]);
            point = (point + 1) % firingPoints.Length;
        }
    }

    /// <summary>A firing point chosen uniformly at random.</summary>
    public Transform GetRandomTransform(Transform[] launchPoints)
    {
        RequireFiringPoints(launchPoints);
        return launchPoints[Rng.Range(0, launchPoints.Length)];
    }

    /// <summary>Moves the tower's own muzzle effect to <paramref name="origin"/>, points it and plays it.</summary>
    public void PlayParticles(ParticleSystem particleSystemToPlay, Vector3 origin, Vector3 lookPosition)
    {
        if (!IsAlive(particleSystemToPlay))
            return;
        var t = particleSystemToPlay.transform;
        t.position = origin;
        t.LookAt(lookPosition);
        particleSystemToPlay.Play();
    }

    /// <summary>
    /// A pooled (or fresh) copy of the attack template, or null when the copy is not poolable.
    /// Such a copy could never be given back, so it is removed rather than left lying in the scene.
    /// </summary>
    protected static Poolable TakeCopy(SceneObject attack)
    {
        var copy = Poolable.TryGetPoolable(attack);
        if (copy is null)
            return null;
        var poolable = copy.GetComponent<Poolable>();
        if (poolable is null)
        {
            copy.SetActive(false);
            Destroy(copy);
        }
        return poolable;
    }

    protected static void RequireFiringPoints(Transform[] firingPoints)
    {
        if (firingPoints is null || firingPoints.Length == 0)
            throw new ArgumentException("A launch needs at least one firing point.", nameof(firingPoints));
    }
}
