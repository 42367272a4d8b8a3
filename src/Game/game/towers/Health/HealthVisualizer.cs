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

    protected Transform m_CameraToFace;
    protected Damageable m_Damageable;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (damageableBehaviour is not null)
            AssignDamageable(damageableBehaviour.configuration);
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_CameraToFace = Bastionfall.Engine.Rendering.Camera.main?.transform;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Damageable is not null)
            m_Damageable.healthChanged -= OnHealthChanged;
    }

    // PERF: one facing per camera placement, shared by every bar of the world (a crowd's bars would
    // each turn the same camera direction into the same rotation); a bar writes it only when it,
    // the bar's parent or the bar's own rotation changed, since a crowd walking straight under a
    // still camera would rewrite thousands of identical rotations every frame.
    sealed class SharedFacing
    {
        public Transform camera;
        public uint version;
        public Quaternion rotation;
    }

    static readonly WorldLocal<SharedFacing> s_Facing = new();

    Quaternion m_Facing;
    Quaternion m_FacedParentRotation;
    Quaternion m_FacedLocalRotation;
    bool m_Faced;

    static Quaternion FacingFor(Transform camera)
    {
        var shared = s_Facing.value;
        if (shared is null)
            s_Facing.value = shared = new SharedFacing();
        var version = camera.version;
        if (!ReferenceEquals(shared.camera, camera) || shared.version != version)
        {
            shared.rotation = MathUtil.LookRotation(-camera.forward, Axes.up);
            shared.camera = camera;
            shared.version = version;
        }
        return shared.rotation;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!IsAlive(m_CameraToFace))
            return;
        var facing = FacingFor(m_CameraToFace);
        var t = transform;
        var parent = t.parent;
        var parentRotation = parent is null ? Quaternion.Identity : parent.rotation;
        if (m_Faced && facing == m_Facing && parentRotation == m_FacedParentRotation && t.localRotation == m_FacedLocalRotation)
            return;
        // As the world rotation's setter would: the same sums, without reading the parent twice.
        t.localRotation = parent is null ? facing : Quaternion.Inverse(parentRotation) * facing;
        m_Facing = facing;
        m_FacedParentRotation = parentRotation;
        m_FacedLocalRotation = t.localRotation;
        m_Faced = true;
    }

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
