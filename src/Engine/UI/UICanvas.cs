using System.Numerics;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Engine.UI;

/// <summary>
/// The root of an interface tree. A screen canvas covers the screen; one with a
/// <see cref="followTarget"/> is a panel whose rectangle (the <see cref="UIRect"/> on the canvas's
/// object) has its pivot on that world point as the main camera sees it, and hides while the point
/// is behind the camera or its object is gone. Canvases draw in ascending <see cref="sortOrder"/>,
/// then in the order they were enabled; a canvas inside another's tree is drawn as part of that
/// tree (a following one still follows its point).
/// </summary>
public sealed class UICanvas : UIPart
{
    public int sortOrder;
    public Transform followTarget;
    public Vector3 followOffset;

    internal int m_Sequence;

    /// <summary>False while a followed point is behind the camera (nothing is drawn or hit).</summary>
    public bool onScreen { get; internal set; } = true;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UISystem.Of(World.current).AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UISystem.Of(World.current).RemoveCanvas(this);
    }

    /// <summary>The screen point the canvas follows, or null when it is a screen canvas or the point is behind the camera.</summary>
    internal Vector2? FollowPoint()
    {
        if (!IsAlive(followTarget) || !followTarget.sceneObject.activeInHierarchy)
            return null;
        var camera = RenderWorld.Of(World.current).mainCamera;
        if (camera is null)
            return null;
        var s = camera.WorldToScreenPoint(followTarget.position + followOffset);
        if (s.Z <= 0f)
            return null;
        return new Vector2(s.X, s.Y);
    }
}
