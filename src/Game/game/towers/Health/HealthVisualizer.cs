using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace Core.Health;

/// <summary>
/// A health bar that faces the camera: one bar scaled by the health fraction, a background by the
/// missing fraction. It shows itself on the first health change (and hides at full health unless
/// <see cref="showWhenFull"/>).
/// </summary>
public class HealthVisualizer : Behaviour
{
    public DamageableBehaviour damageableBehaviour;

    /// <summary>Scaled along x by the health fraction; optional.</summary>
    public Transform healthBar;

    /// <summary>Scaled along x by the missing fraction; optional.</summary>
    public Transform backgroundBar;

    public bool showWhenFull;

    protected Damageable m_Damageable;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Born = BarFacing.Of(World.current).NextBorn();
        if (damageableBehaviour is not null)
            AssignDamageable(damageableBehaviour.configuration);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BarFacing.Of(World.current).Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        BarFacing.Of(World.current).Remove(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Damageable is not null)
            m_Damageable.healthChanged -= OnHealthChanged;
    }

    // The bar's place in the world's facing pass; -1 while not in it.
    internal int m_FacingSlot = -1;

    // Order of making, which is near enough the order in memory, for the facing pass to walk in.
    internal long m_Born;

    /// <summary>Listens to <paramref name="damageable"/>'s health changes instead of the previous record's.</summary>
    public void AssignDamageable(Damageable damageable)
    {
        if (m_Damageable is not null)
            m_Damageable.healthChanged -= OnHealthChanged;
        m_Damageable = damageable;
        m_Damageable.healthChanged += OnHealthChanged;
    }

    public void UpdateHealth(float normalizedHealth)
    {
        if (healthBar is not null)
            healthBar.localScale = new Vector3(normalizedHealth, 1f, 1f);
        if (backgroundBar is not null)
            backgroundBar.localScale = new Vector3(1f - normalizedHealth, 1f, 1f);
        SetVisible(showWhenFull || normalizedHealth < 1f);
    }

    /// <summary>Shows or hides the bar's own object; it stays subscribed while hidden.</summary>
    public void SetVisible(bool visible) => sceneObject.SetActive(visible);

    void OnHealthChanged(HealthChangeInfo info) => UpdateHealth(m_Damageable.normalisedHealth);
}
