using System.Numerics;

namespace Bastionfall.Content.LevelFiles;

/// <summary>The level camera: its first pose, its lens and the rig's limits. Defaults are the rig's own.</summary>
public sealed class CameraData
{
    public Vector3 position;
    public Vector3 lookAt;

    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>The ground rectangle the view must stay inside.</summary>
    public RectData mapSize;

    public float nearestZoom = 15f;
    public float furthestZoom = 40f;
    public float maxZoom = 60f;
    public float zoomLogFactor = 10f;
    public float zoomRecoverSpeed = 20f;
    public float floorY;
    public bool springyZoom = true;
    public float lookDampFactor;
    public float movementDampFactor;

    /// <summary>Euler angles (degrees) of the view at the nearest zoom; null keeps the first view's angle.</summary>
    public Vector3? zoomedCamAngle;

    public CameraStartZoom startZoomMode = CameraStartZoom.NoChange;

    /// <summary>Ground point the camera pans to when the level starts; null for none.</summary>
    public Vector3? initialLookAt;
}
