using System.Numerics;
using Bastionfall.Engine;
using Core.Input;
using ViewCamera = Bastionfall.Engine.Rendering.Camera;

namespace Core.Camera;

/// <summary>
/// Moves the level camera over the map: a look point on the ground, the camera at a zoom distance
/// from it along a view that tilts from the near angle to the far one, the look point kept where
/// the view stays on the map, smoothing, following an object, and a rubber-band zoom that springs
/// back. It reads no input; the input schemes drive it. Sits on the camera's own object.
/// </summary>
public class CameraRig : Behaviour
{
    public float lookDampFactor;
    public float movementDampFactor;
    public float nearestZoom = 15f;
    public float furthestZoom = 40f;
    public float maxZoom = 60f;
    public float zoomLogFactor = 10f;
    public float zoomRecoverSpeed = 20f;
    public float floorY;

    /// <summary>Its forward direction is the view at the nearest zoom.</summary>
    public Transform zoomedCamAngle;

    /// <summary>The ground rectangle the view must stay inside.</summary>
    public LookBounds mapSize = new(-10f, -10f, 20f, 20f);

    public bool springyZoom = true;

    Vector3 m_CurrentCamVelocity;
    Vector3 m_CurrentLookVelocity;
    Quaternion m_MinZoomRotation;
    Quaternion m_MaxZoomRotation;

    public Vector3 lookPosition { get; private set; }
    public Vector3 currentLookPosition { get; private set; }
    public Vector3 cameraPosition { get; private set; }
    public LookBounds lookBounds { get; private set; }
    public float zoomDist { get; private set; }
    public float rawZoomDist { get; private set; }
    public SceneObject trackingObject { get; private set; }
    public ViewCamera cachedCamera { get; private set; }
    public Plane3 floorPlane { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        cachedCamera = GetComponent<ViewCamera>();
        floorPlane = new Plane3(Axes.up, new Vector3(0f, floorY, 0f));

        var forward = new Ray(transform.position, transform.forward);
        if (floorPlane.Raycast(forward, out var enter))
            currentLookPosition = lookPosition = forward.GetPoint(enter);
        cameraPosition = transform.position;

        m_MinZoomRotation = MathUtil.FromToRotation(Axes.up, -transform.forward);
        var near = zoomedCamAngle is not null ? zoomedCamAngle.forward : transform.forward;
        m_MaxZoomRotation = MathUtil.FromToRotation(Axes.up, -near);
        rawZoomDist = zoomDist = Vector3.Distance(currentLookPosition, cameraPosition);
    }

    protected override void OnStart()
    {
        base.OnStart();
        CalculateBounds();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        CalculateBounds();
        if (trackingObject is not null)
        {
            if (!EngineObject.IsAlive(trackingObject) || !trackingObject.activeInHierarchy)
                trackingObject = null;
            else
                PanTo(trackingObject.transform.position);
        }
        var dt = Clock.deltaTime;
        currentLookPosition = MathUtil.SmoothDamp(currentLookPosition, lookPosition, ref m_CurrentLookVelocity,
            lookDampFactor, float.PositiveInfinity, dt);
        transform.position = MathUtil.SmoothDamp(transform.position, cameraPosition, ref m_CurrentCamVelocity,
            movementDampFactor, float.PositiveInfinity, dt);
        transform.LookAt(currentLookPosition);
    }

    /// <summary>Share of the way from the nearest to the furthest regular zoom, 0 to 1.</summary>
    public float CalculateZoomRatio() => MathUtil.Clamp01(MathUtil.InverseLerp(nearestZoom, furthestZoom, zoomDist));

    public void PanTo(Vector3 position)
    {
        var b = lookBounds;
        lookPosition = new Vector3(MathUtil.Clamp(position.X, b.x, b.xMax), floorY, MathUtil.Clamp(position.Z, b.y, b.yMax));
        cameraPosition = lookPosition + GetToCamVector() * zoomDist;
    }

    public void PanCamera(Vector3 panDelta)
    {
        var p = lookPosition + panDelta;
        var b = lookBounds;
        lookPosition = new Vector3(MathUtil.Clamp(p.X, b.x, b.xMax), p.Y, MathUtil.Clamp(p.Z, b.y, b.yMax));
        cameraPosition = lookPosition + GetToCamVector() * zoomDist;
    }

    public void TrackObject(SceneObject objectToTrack)
    {
        trackingObject = objectToTrack;
        if (objectToTrack is not null)
            PanTo(objectToTrack.transform.position);
    }

    public void StopTracking() => trackingObject = null;

    /// <summary>
    /// Beyond the regular range the effective distance grows only logarithmically (up to
    /// <see cref="maxZoom"/>), so the view gives a little and then springs back.
    /// </summary>
    public void SetZoom(float newZoom)
    {
        if (springyZoom)
        {
            rawZoomDist = newZoom;
            if (newZoom > furthestZoom)
                zoomDist = furthestZoom + Log(FloatMath.Min(newZoom, maxZoom) - furthestZoom + 1f);
            else if (newZoom < nearestZoom)
                zoomDist = nearestZoom - Log(nearestZoom - newZoom + 1f);
            else
                zoomDist = newZoom;
        }
        else
        {
            zoomDist = rawZoomDist = MathUtil.Clamp(newZoom, nearestZoom, furthestZoom);
        }
        CalculateBounds();
        PanCamera(Vector3.Zero);
    }

    public void ZoomCameraRelative(float zoomDelta) => SetZoom(rawZoomDist + zoomDelta);

    /// <summary>Pulls a zoom beyond the regular range back towards it, a frame's worth at a time.</summary>
    public void ZoomDecay()
    {
        if (!springyZoom)
            return;
        var raw = rawZoomDist;
        var dt = Clock.deltaTime;
        if (raw > furthestZoom)
            SetZoom(FloatMath.Max(furthestZoom, raw - (raw - furthestZoom) * zoomRecoverSpeed * dt));
        else if (raw < nearestZoom)
            SetZoom(FloatMath.Min(nearestZoom, raw + (nearestZoom - raw) * zoomRecoverSpeed * dt));
    }

    public Ray GetRayForPointer(PointerInfo pointer) => cachedCamera.ScreenPointToRay(pointer.currentPosition);

    public Vector3 GetScreenPos(Vector3 worldPos) => cachedCamera.WorldToScreenPoint(worldPos);

    /// <summary>Where a ray meets the ground; a miss counts as the origin.</summary>
    public Vector3 FloorPoint(Ray ray) => floorPlane.Raycast(ray, out var enter) ? ray.GetPoint(enter) : Vector3.Zero;

    float Log(float v) => FloatMath.Log(v) / FloatMath.Log(zoomLogFactor);

    Vector3 GetToCamVector()
    {
        var t = MathUtil.Clamp01((zoomDist - nearestZoom) / (furthestZoom - nearestZoom));
        t = 1f - (1f - t) * (1f - t);
        return Vector3.Transform(Axes.up, Quaternion.Slerp(m_MaxZoomRotation, m_MinZoomRotation, t));
    }

    /// <summary>
    /// How far the look point may go: the map shrunk by how far the view reaches left and down of
    /// its centre, measured with the camera where it is heading.
    /// </summary>
    // What the look bounds were last worked out from (the floor plane is set once, at creation);
    // the same inputs give the same bounds.
    readonly record struct BoundsInputs(Vector3 cameraPosition, Vector3 lookPosition, Vector4 mapSize,
        int pixelWidth, int pixelHeight, float fieldOfView, float nearClip, bool orthographic, float orthographicSize,
        uint parentVersion);

    BoundsInputs m_BoundsFrom;
    bool m_HasBounds;

    void CalculateBounds()
    {
        if (cachedCamera is null)
            return;
        var t = transform;
        // PERF: the view is still most of the time; moving the camera there and back and casting
        // three rays every frame for bounds that had not changed was 3% of a small level's frame.
        var inputs = new BoundsInputs(cameraPosition, lookPosition, new Vector4(mapSize.x, mapSize.y, mapSize.width, mapSize.height),
            cachedCamera.pixelWidth, cachedCamera.pixelHeight, cachedCamera.fieldOfView, cachedCamera.nearClipPlane,
            cachedCamera.orthographic, cachedCamera.orthographicSize, t.parent?.version ?? 0u);
        if (m_HasBounds && m_BoundsFrom == inputs)
            return;
        m_BoundsFrom = inputs;
        m_HasBounds = true;
        var oldPosition = t.position;
        var oldRotation = t.rotation;
        t.position = cameraPosition;
        t.LookAt(lookPosition);

        var bl = FloorPoint(cachedCamera.ScreenPointToRay(Vector2.Zero));
        var tl = FloorPoint(cachedCamera.ScreenPointToRay(new Vector2(0f, cachedCamera.pixelHeight)));
        var c = FloorPoint(cachedCamera.ScreenPointToRay(new Vector2(cachedCamera.pixelWidth * 0.5f, cachedCamera.pixelHeight * 0.5f)));
        var dx = bl.X - c.X;
        var dz = bl.Z - c.Z;
        lookBounds = new LookBounds(
            mapSize.x - dx,
            mapSize.y - dz,
            FloatMath.Max(0f, mapSize.width + 2f * dx),
            FloatMath.Max(0f, mapSize.height + dz - (tl.Z - c.Z)));

        t.position = oldPosition;
        t.rotation = oldRotation;
        t.LookAt(currentLookPosition);
    }
}
