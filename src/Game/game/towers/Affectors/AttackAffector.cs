using ActionGameFramework.Audio;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Health;
using TowerDefense.Targetting;
using TowerDefense.Towers;
using TowerDefense.Towers.Projectiles;

namespace TowerDefense.Affectors;

/// <summary>
/// The part of a tower level that attacks what its targetter tracks, through the launcher on the
/// same object, once every 1 / <see cref="fireRate"/> seconds. It is idle without a target and
/// engaged with one; the targetter's events move it between the two.
/// </summary>
public class AttackAffector : Affector, ITowerRadiusProvider
{
    /// <summary>The attack template fired: a projectile or a hit-scan attack.</summary>
    public SceneObject projectile;

    /// <summary>Firing points on the tower.</summary>
    public Transform[] projectilePoints = Array.Empty<Transform>();

    /// <summary>Reference point of <see cref="ByDistance"/>.</summary>
    public Transform epicenter;

    /// <summary>Fire at every target in range instead of the tracked one.</summary>
    public bool isMultiAttack;

    /// <summary>Shots per second.</summary>
    public float fireRate;

    /// <summary>Plays a random shot sound per volley; optional.</summary>
    public RandomAudioSource randomAudioSource;

    /// <summary>Range sensor and aiming head.</summary>
    public Targetter towerTargetter;

    /// <summary>Colour of the reach circle.</summary>
    public Color radiusEffectColor;

    /// <summary>Kept with the data; no search asks it.</summary>
    public Filter searchCondition;

    /// <summary>When set and false, a shot that is due is skipped (the timer still restarts).</summary>
    public Filter fireCondition;

    protected ILauncher m_Launcher;

    /// <summary>Time until the next shot may go; keeps running down while idle.</summary>
    protected float m_FireTimer;

    protected Targetable m_TrackingEnemy;

    MissedFrames m_Missed;

    // PERF: made once, so the subscriptions on every level change allocate nothing.
    readonly Action<Targetable> m_OnAcquiredTarget;
    readonly Action m_OnLostTarget;

    public AttackAffector()
    {
        m_OnAcquiredTarget = OnAcquiredTarget;
        m_OnLostTarget = OnLostTarget;
    }

    public float searchRate
    {
        get => towerTargetter.searchRate;
        set => towerTargetter.searchRate = value;
    }

    public Targetable trackingEnemy => m_TrackingEnemy;

    public virtual float effectRadius => towerTargetter.effectRadius;

    public virtual Color effectColor => radiusEffectColor;

    public virtual Targetter targetter => towerTargetter;

    /// <summary>The <see cref="Damager"/> on the attack template; none without a template.</summary>
    public Damager damagerProjectile => projectile?.GetComponent<Damager>();

    /// <summary>
    /// Sets up the timers and starts the targetter afresh (which drops every listener it had), then
    /// follows what it acquires and loses.
    /// </summary>
    public override void Initialize(IAlignmentProvider affectorAlignment, int mask)
    {
        base.Initialize(affectorAlignment, mask);
        SetUpTimers();
        towerTargetter.ResetTargetter();
        towerTargetter.alignment = affectorAlignment;
        towerTargetter.acquiredTarget += m_OnAcquiredTarget;
        towerTargetter.lostTarget += m_OnLostTarget;
    }

    public override void Initialize(IAlignmentProvider affectorAlignment) => Initialize(affectorAlignment, Layers.AllMask);

    /// <summary>The direct damage of one attack, plus its splash.</summary>
    public float GetProjectileDamage()
    {
        var direct = damagerProjectile?.damage ?? 0f;
        var splash = projectile?.GetComponent<SplashDamager>();
        return direct + (splash?.damageAmount ?? 0f);
    }

    /// <summary>Ascending by squared distance from <see cref="epicenter"/>: nearer first.</summary>
    public virtual int ByDistance(Targetable first, Targetable second)
    {
        var centre = epicenter.position;
        var a = System.Numerics.Vector3.DistanceSquared(centre, first.position);
        var b = System.Numerics.Vector3.DistanceSquared(centre, second.position);
        return a.CompareTo(b);
    }

    protected virtual void SetUpTimers()
    {
        m_FireTimer = 1f / fireRate;
        // A fresh count: nothing slept before it counts, and a step asleep for a target runs again.
        m_Missed.Reset();
        frameStepIdle = false;
        m_Launcher = GetComponent<ILauncher>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Missed.Reset();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // The frames slept through count down one by one, as if it had been stepped in each.
        while (m_Missed.Next(out var dt))
            m_FireTimer -= dt;
        // PERF: the timer first, so the tracked enemy is visited only when a shot is due.
        if (m_FireTimer <= 0f && IsAlive(m_TrackingEnemy))
        {
            OnFireTimer();
            m_FireTimer = 1f / fireRate;
        }
        // PERF: a thousand towers wait out their reload at once. The step sleeps until a little
        // before the shot is due (by far more than the rounding of the frames' sum), or, with the
        // shot due and nothing tracked, until something is acquired.
        if (m_FireTimer <= 0f)
        {
            if (!IsAlive(m_TrackingEnemy) && isActiveAndEnabled)
                frameStepIdle = true;
            return;
        }
        var early = m_FireTimer * 1e-3f + 1e-4f;
        if (m_FireTimer > early && isActiveAndEnabled)
            SleepFrameStepUntil(Clock.timeAsDouble + (m_FireTimer - early));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (towerTargetter is null)
            return;
        towerTargetter.acquiredTarget -= m_OnAcquiredTarget;
        towerTargetter.lostTarget -= m_OnLostTarget;
    }

    protected virtual void OnFireTimer()
    {
        if (fireCondition is not null && !fireCondition())
            return;
        FireProjectile();
    }

    protected virtual void FireProjectile()
    {
        if (!IsAlive(m_TrackingEnemy))
            return;
        if (m_Launcher is null)
            throw new InvalidOperationException($"The attack affector on '{name}' needs a launcher on the same scene object.");

        if (isMultiAttack)
            m_Launcher.Launch(towerTargetter.GetAllTargets(), projectile, projectilePoints);
        else
            // The template itself: the same object as its damager's, and no failure for an attack that carries none.
            m_Launcher.Launch(m_TrackingEnemy, projectile, projectilePoints);

        if (IsAlive(randomAudioSource))
            randomAudioSource.PlayRandomClip();
    }

    void OnAcquiredTarget(Targetable acquiredTarget)
    {
        m_TrackingEnemy = acquiredTarget;
        if (m_FireTimer <= 0f)
            frameStepIdle = false;
    }

    void OnLostTarget() => m_TrackingEnemy = null;
}
