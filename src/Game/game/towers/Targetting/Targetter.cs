using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Health;

namespace TowerDefense.Targetting;

/// <summary>
/// The range sensor and aiming head of a tower part. Keeps the targetables inside its trigger in
/// order of entry, picks the nearest as the current target when it has none, reports entries,
/// exits, acquisitions and losses, and turns an optional turret at the target or lets it idle.
/// Which objects reach the trigger is up to the collider's layers; this only checks alignment.
/// </summary>
public class Targetter : Behaviour
{
    /// <summary>Raised after a valid target has been added to the range list.</summary>
    public event Action<Targetable> targetEntersRange;

    /// <summary>Raised after a valid target has left the range list (before any <see cref="lostTarget"/>).</summary>
    public event Action<Targetable> targetExitsRange;

    /// <summary>Raised once a new current target has been chosen.</summary>
    public event Action<Targetable> acquiredTarget;

    /// <summary>Raised while the lost target is still current, just before it is cleared.</summary>
    public event Action lostTarget;

    /// <summary>The part that is turned to aim; optional.</summary>
    public Transform turret;

    /// <summary>Allowed pitch (min, max) of the turret while aiming, in degrees.</summary>
    public Vector2 turretXRotationRange = new(0f, 359f);

    /// <summary>Aim level with the turret, turning it about the vertical axis only.</summary>
    public bool onlyYTurretRotation;

    /// <summary>Seconds between searches once a target has been acquired.</summary>
    public float searchRate;

    /// <summary>Largest idle turning speed, degrees per second.</summary>
    public float idleRotationSpeed = 39f;

    /// <summary>Divisor of the idle pitch easing.</summary>
    public float idleCorrectionTime = 2f;

    /// <summary>The range trigger; only a sphere or a capsule gives a radius.</summary>
    public Collider attachedCollider;

    /// <summary>Pause after losing a target before idle turning starts, in seconds.</summary>
    public float idleWaitTime = 2f;

    // PERF: room for a dense crowd from the start (the busiest stress field keeps about fifty in
    // one range), so a range does not grow its list the first time such a crowd walks through.
    const int k_RoomInRange = 128;

    protected List<Targetable> m_TargetsInRange = new(k_RoomInRange);
    protected float m_SearchTimer;
    protected float m_WaitTimer;
    protected Targetable m_CurrrentTargetable;
    protected float m_XRotationCorrectionTime;
    protected float m_CurrentRotationSpeed;

    // PERF: one delegate for every subscription, so entering the range allocates nothing.
    readonly Action<DamageableBehaviour> m_OnTargetRemoved;

    public Targetter() => m_OnTargetRemoved = OnTargetRemoved;

    /// <summary>The owner's alignment, set by the owning affector; not part of the authored data.</summary>
    public IAlignmentProvider alignment { get; set; }

    /// <summary>The authored radius of the range trigger (not scaled), or 0 for other shapes.</summary>
    public float effectRadius => attachedCollider switch
    {
        SphereCollider sphere => sphere.radius,
        CapsuleCollider capsule => capsule.radius,
        _ => 0f,
    };

    public Targetable GetTarget() => m_CurrrentTargetable;

    /// <summary>The live list of targets in range, in order of entry (not a copy).</summary>
    public List<Targetable> GetAllTargets() => m_TargetsInRange;

    /// <summary>
    /// Back to searching with an empty list and no current target. Drops every listener of the four
    /// events, whoever added them. Entries already inside the trigger are listed again only when
    /// they next touch it.
    /// </summary>
    public void ResetTargetter()
    {
        m_TargetsInRange.Clear();
        m_CurrrentTargetable = null;
        targetEntersRange = null;
        targetExitsRange = null;
        acquiredTarget = null;
        lostTarget = null;
        if (IsAlive(turret))
            turret.localRotation = Quaternion.Identity;
    }

    /// <summary>Alive, and either side has no alignment or ours may harm theirs.</summary>
    public virtual bool IsTargetableValid(Targetable targetable)
    {
        if (!IsAlive(targetable))
            return false;
        var other = targetable.configuration.alignmentProvider;
        return other is null || alignment is null || alignment.CanHarm(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        var targetable = other.sceneObject.GetComponent<Targetable>();
        if (!IsTargetableValid(targetable))
            return;
        m_TargetsInRange.Remove(targetable);
        targetExitsRange?.Invoke(targetable);
        if (ReferenceEquals(targetable, m_CurrrentTargetable))
            OnTargetRemoved(targetable);
        else
            targetable.removed -= m_OnTargetRemoved;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        var targetable = other.sceneObject.GetComponent<Targetable>();
        if (!IsTargetableValid(targetable))
            return;
        targetable.removed += m_OnTargetRemoved;
        // No duplicate check: an object with two colliders in range is listed twice.
        m_TargetsInRange.Add(targetable);
        frameStepIdle = false;
        targetEntersRange?.Invoke(targetable);
    }

    /// <summary>
    /// The nearest live entry; on equal distances the one that entered later. Destroyed and dead
    /// entries met on the way are dropped from the list.
    /// </summary>
    protected virtual Targetable GetNearestTargetable()
    {
        var from = transform.position;
        Targetable nearest = null;
        var best = float.MaxValue;
        for (var i = m_TargetsInRange.Count - 1; i >= 0; i--)
        {
            var targetable = m_TargetsInRange[i];
            if (!IsAlive(targetable) || targetable.isDead)
            {
                m_TargetsInRange.RemoveAt(i);
                continue;
            }
            var distance = Vector3.Distance(from, targetable.position);
            if (distance < best)
            {
                best = distance;
                nearest = targetable;
            }
        }
        return nearest;
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_SearchTimer = searchRate;
        m_WaitTimer = idleWaitTime;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        m_SearchTimer -= Clock.deltaTime;
        if (m_SearchTimer <= 0f && m_CurrrentTargetable is null && m_TargetsInRange.Count > 0)
        {
            m_CurrrentTargetable = GetNearestTargetable();
            if (m_CurrrentTargetable is not null)
            {
                acquiredTarget?.Invoke(m_CurrrentTargetable);
                m_SearchTimer = searchRate;
            }
        }
        AimTurret();
        // PERF: an agent's targetter waits empty-handed most of its life, with its search already
        // due (the timer only counts down from there) and no turret to turn: the step would do
        // nothing until something enters.
        if (m_SearchTimer <= 0f && m_CurrrentTargetable is null && m_TargetsInRange.Count == 0 && !IsAlive(turret))
            frameStepIdle = true;
    }

    /// <summary>Snaps the turret at the current target, or runs the idle pause and the idle turn.</summary>
    protected virtual void AimTurret()
    {
        if (!IsAlive(turret))
            return;
        var dt = Clock.deltaTime;

        if (m_CurrrentTargetable is not null)
        {
            m_WaitTimer = idleWaitTime;
            var from = TurretPosition();
            var aimPoint = m_CurrrentTargetable.position;
            if (onlyYTurretRotation)
                aimPoint.Y = from.Y;
            // PERF: the heading and pitch of a look along the line with up kept up, read straight off
            // the line: the angles taking that look apart would give, for a thousand turrets a frame.
            var d = aimPoint - from;
            var heading = FloatMath.Atan2(d.X, d.Z);
            var tilt = FloatMath.Atan2(-d.Y, FloatMath.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
            tilt = MathUtil.Clamp(tilt, turretXRotationRange.X, turretXRotationRange.Y);
            turret.rotation = Quaternion.CreateFromAxisAngle(Axes.up, heading) *
                              Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathUtil.Deg2Rad);
            return;
        }

        if (m_WaitTimer > 0f)
        {
            m_WaitTimer -= dt;
            if (m_WaitTimer <= 0f)
                m_CurrentRotationSpeed = (2f * Rng.value - 1f) * idleRotationSpeed;
            return;
        }

        var current = turret.eulerAngles;
        var pitch = MathUtil.Lerp(Wrap180(current.X), 0f, m_XRotationCorrectionTime);
        m_XRotationCorrectionTime = MathUtil.Clamp01((m_XRotationCorrectionTime + dt) / idleCorrectionTime);
        turret.eulerAngles = new Vector3(pitch, current.Y + m_CurrentRotationSpeed * dt, current.Z);
    }

    // PERF: the turret turns every frame, and reading its position would then rebuild its world
    // matrix, a thousand turrets a frame. Where it stands depends only on its parent's placement
    // and its own offset (not on its turn or scale), so the last read holds while neither changed.
    Transform m_ReadTurret;
    Transform m_ReadTurretParent;
    uint m_ReadParentVersion;
    Vector3 m_ReadLocalPosition;
    Vector3 m_TurretPosition;

    Vector3 TurretPosition()
    {
        var parent = turret.parent;
        if (parent is null)
            return turret.position;
        var version = parent.version;
        var local = turret.localPosition;
        if (!ReferenceEquals(turret, m_ReadTurret) || !ReferenceEquals(parent, m_ReadTurretParent) ||
            version != m_ReadParentVersion || !SameBits(local, m_ReadLocalPosition))
        {
            m_TurretPosition = turret.position;
            m_ReadTurret = turret;
            m_ReadTurretParent = parent;
            m_ReadParentVersion = version;
            m_ReadLocalPosition = local;
        }
        return m_TurretPosition;
    }

    // Bit for bit, so a -0 or NaN offset is read afresh rather than taken for a near one.
    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>An angle in degrees brought into [−180, 180], keeping the sign of the remainder.</summary>
    public static float Wrap180(float angle)
    {
        var a = angle % 360f;
        if (a < -180f)
            return a + 360f;
        if (a > 180f)
            return a - 360f;
        return a;
    }

    /// <summary>A target left play (or walked out while current). Identity is by health record.</summary>
    void OnTargetRemoved(DamageableBehaviour removed)
    {
        removed.removed -= m_OnTargetRemoved;
        if (m_CurrrentTargetable is not null &&
            ReferenceEquals(removed.configuration, m_CurrrentTargetable.configuration))
        {
            lostTarget?.Invoke();
            m_TargetsInRange.Remove(m_CurrrentTargetable);
            m_CurrrentTargetable = null;
            m_XRotationCorrectionTime = 0f;
            return;
        }
        for (var i = 0; i < m_TargetsInRange.Count; i++)
        {
            if (ReferenceEquals(m_TargetsInRange[i].configuration, removed.configuration))
            {
                m_TargetsInRange.RemoveAt(i);
                return;
            }
        }
    }
}
