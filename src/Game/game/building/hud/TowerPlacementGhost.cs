using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Towers;

namespace TowerDefense.UI.HUD;

/// <summary>
/// The preview of a tower that follows the pointer while the player places it: it jumps to its
/// first spot after being shown and glides to later ones, and wears the valid or the invalid look.
/// </summary>
public class TowerPlacementGhost : Behaviour
{
    public float dampSpeed = 0.075f;
    public Material material;
    public Material invalidPositionMaterial;
    public Collider ghostCollider;

    readonly List<ShapeRenderer> m_MeshRenderers = new();
    Vector3 m_MoveVel;
    Vector3 m_TargetPosition;
    bool m_ValidPos;

    /// <summary>The tower template this ghost previews.</summary>
    public Tower controller { get; private set; }

    /// <summary>Whether the last move was to a valid spot.</summary>
    public bool showsValid { get; private set; }

    public Vector3 targetPosition => m_TargetPosition;

    public virtual void Initialize(Tower tower)
    {
        sceneObject.GetComponentsInChildren(m_MeshRenderers, includeInactive: true);
        controller = tower;
        if (GameUI.instanceExists)
            GameUI.instance.SetupRadiusVisualizer(tower, transform);
        ghostCollider ??= GetComponentInChildren<Collider>(includeInactive: true);
        m_MoveVel = Vector3.Zero;
        m_ValidPos = false;
    }

    public virtual void Hide() => sceneObject.SetActive(false);

    public virtual void Show()
    {
        if (sceneObject.activeSelf)
            return;
        sceneObject.SetActive(true);
        m_MoveVel = Vector3.Zero;
        m_ValidPos = false;
    }

    public virtual void Move(Vector3 worldPosition, Quaternion rotation, bool validLocation)
    {
        m_TargetPosition = worldPosition;
        if (!m_ValidPos)
        {
            m_ValidPos = true;
            transform.position = m_TargetPosition;
        }
        transform.rotation = rotation;
        showsValid = validLocation;
        var look = validLocation ? material : invalidPositionMaterial;
        foreach (var r in m_MeshRenderers)
            r.material = look;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (Vector3.DistanceSquared(transform.position, m_TargetPosition) > 0.01f)
        {
            // Real time: the ghost still follows the pointer while game time is stopped.
            transform.position = MathUtil.SmoothDamp(transform.position, m_TargetPosition, ref m_MoveVel, dampSpeed,
                float.PositiveInfinity, Clock.unscaledDeltaTime);
        }
        else
        {
            m_MoveVel = Vector3.Zero;
        }
    }
}
