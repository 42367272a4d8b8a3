using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Level;
using Timer = Core.Utilities.Timer;

namespace TowerDefense.Towers.TowerLaunchers;

/// <summary>
/// The super tower's launcher: missiles leave steeply upward from the turret's facing and then
/// home in; a volley at many targets is one missile at one of them. Once waves run, the tower
/// lives <see cref="towerLifeSpan"/> seconds and then raises <see cref="death"/> every frame.
/// </summary>
public class SuperTowerLauncher : HomingLauncher
{
    /// <summary>Seconds of waves the tower lives.</summary>
    public float towerLifeSpan = 10f;

    /// <summary>Degrees above the turret's facing that missiles leave at.</summary>
    public float fireVectorXRotationAdjustment = 45f;

    /// <summary>Raised every frame once the life span has run out; wired in the tower template.</summary>
    public WiredEvent death = new();

    protected Timer m_LifeTimer;

    AttackAffector m_AttackAffector;

    // PERF: cached so enabling and disabling the tower allocates nothing.
    readonly Action<LevelState, LevelState> m_OnLevelStateChanged;

    public SuperTowerLauncher() => m_OnLevelStateChanged = OnLevelStateChanged;

    /// <summary>Time the tower has lived, in seconds of waves; 0 before waves start.</summary>
    public float lifeTimerProgress => m_LifeTimer?.normalizedProgress ?? 0f;

    public override void Launch(List<Targetable> enemies, SceneObject attack, Transform[] firingPoints)
    {
        if (enemies.Count == 0)
            return;
        RequireFiringPoints(firingPoints);
        var copy = TakeCopy(attack);
        if (copy is null)
            return;
        var enemy = enemies[Rng.Range(0, enemies.Count)];
        Launch(enemy, copy.sceneObject, GetRandomTransform(firingPoints));
    }

    public override void Launch(Targetable enemy, SceneObject attack, Transform firingPoint)
    {
        if (!TryAim(enemy, attack, firingPoint, out var missile, out var start, out var aim))
            return;
        var forward = turret.forward;
        var axis = Vector3.Cross(forward, Axes.up);
        var direction = forward;
        // A turret facing straight up or down has no tilt axis; the shot then goes along it.
        if (axis.LengthSquared() > 1e-12f)
            direction = Vector3.Transform(forward, MathUtil.AngleAxis(fireVectorXRotationAdjustment, axis));
        missile.FireInDirection(start, direction);
        // The leading point only points the muzzle effect; the missile's homing turns it onto the target.
        PlayParticles(fireParticleSystem, start, aim);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!LevelManager.instanceExists)
            return;
        if (IsWaveState(LevelManager.instance.levelState))
            StartLifeTimer();
        else
            LevelManager.instance.levelStateChanged += m_OnLevelStateChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (LevelManager.instanceExists)
            LevelManager.instance.levelStateChanged -= m_OnLevelStateChanged;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        m_LifeTimer?.Tick(Clock.deltaTime);
    }

    /// <summary>Waves started or all were spawned: the life count starts again from zero.</summary>
    protected void OnLevelStateChanged(LevelState previousState, LevelState currentState)
    {
        if (IsWaveState(currentState))
            StartLifeTimer();
    }

    protected void OnLifeTimerElapsed() => death.Invoke();

    void StartLifeTimer() => m_LifeTimer = new Timer(towerLifeSpan, OnLifeTimerElapsed);

    static bool IsWaveState(LevelState state) =>
        state is LevelState.SpawningEnemies or LevelState.AllEnemiesSpawned;

    /// <summary>The turret of the targetter of the attack affector on this object, which must exist.</summary>
    Transform turret
    {
        get
        {
            if (!IsAlive(m_AttackAffector))
                m_AttackAffector = GetComponent<AttackAffector>();
            var targetter = m_AttackAffector?.towerTargetter;
            if (!IsAlive(targetter) || !IsAlive(targetter.turret))
                throw new InvalidOperationException(
                    $"The super tower launcher on '{name}' needs an attack affector on the same scene object " +
                    "whose targetter has a turret.");
            return targetter.turret;
        }
    }
}
