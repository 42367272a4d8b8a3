using System.Numerics;
using Bastionfall.Engine;
using Core.Camera;
using EngineInput = Bastionfall.Engine.Input;

namespace Core.Input;

/// <summary>A scheme that moves the camera rig; pans go slower the nearer the camera is zoomed.</summary>
public abstract class CameraInputScheme : InputScheme
{
    public CameraRig cameraRig;
    public float nearZoomPanSpeedModifier = 0.2f;

    public float GetPanSpeedForZoomLevel() =>
        cameraRig is null ? 1f : MathUtil.Lerp(nearZoomPanSpeedModifier, 1f, cameraRig.CalculateZoomRatio());

    /// <summary>
    /// How hard a point near a screen edge pans: 0 in the inner part of a band of
    /// <paramref name="threshold"/> pixels, rising to 1 at the edge (ln t + 1, t the depth into the band).
    /// </summary>
    public static float EdgePanFactor(float t) => MathUtil.Clamp01(FloatMath.Log(t) + 1f);

    /// <summary>Pans towards every screen edge the point is near, each side tested on its own.</summary>
    public void PanWithScreenCoordinates(Vector2 screenPosition, float screenEdgeThreshold, float panSpeed)
    {
        if (cameraRig is null)
            return;
        float width = EngineInput.screenWidth;
        float height = EngineInput.screenHeight;
        var p = screenPosition;
        if (p.X < screenEdgeThreshold)
            EdgePan(new Vector3(-1f, 0f, 0f), (screenEdgeThreshold - p.X) / screenEdgeThreshold, panSpeed);
        if (p.X > width - screenEdgeThreshold)
            EdgePan(new Vector3(1f, 0f, 0f), (p.X - (width - screenEdgeThreshold)) / screenEdgeThreshold, panSpeed);
        if (p.Y < screenEdgeThreshold)
            EdgePan(new Vector3(0f, 0f, -1f), (screenEdgeThreshold - p.Y) / screenEdgeThreshold, panSpeed);
        if (p.Y > height - screenEdgeThreshold)
            EdgePan(new Vector3(0f, 0f, 1f), (p.Y - (height - screenEdgeThreshold)) / screenEdgeThreshold, panSpeed);
    }

    void EdgePan(Vector3 direction, float t, float panSpeed)
    {
        if (cameraRig.trackingObject is not null)
            return;
        var factor = EdgePanFactor(t);
        cameraRig.PanCamera(direction * (Bastionfall.Engine.Clock.deltaTime * panSpeed * factor * GetPanSpeedForZoomLevel()));
        cameraRig.StopTracking();
    }

    /// <summary>Pans towards the ground point under <paramref name="screenPoint"/> so that it stays put while the zoom changes.</summary>
    protected void ZoomTowards(Vector2 screenPoint, float oldZoom)
    {
        var hit = cameraRig.FloorPoint(cameraRig.cachedCamera.ScreenPointToRay(screenPoint));
        cameraRig.PanCamera((hit - cameraRig.lookPosition) * (1f - cameraRig.zoomDist / oldZoom));
    }
}
