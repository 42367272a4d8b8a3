/*
 * Applies its settings once, at start, to the CameraRig on the same object, zoom before look
 * point; without a rig it does nothing.
 */
using Bastionfall.Engine;

namespace Core.Camera;

/// <summary>The camera rig's zoom and look point when the level starts.</summary>
public class CameraInitialState : Behaviour
{
    public enum StartZoomMode
    {
        NoChange = 0,
        FurthestZoom = 1,
        NearestZoom = 2,
    }

    public StartZoomMode startZoomMode;

    public Transform initialLookAt;

    protected override void OnStart()
    {
        base.OnStart();
        var rig = GetComponent<CameraRig>();
        if (rig is null)
            return;
        if (startZoomMode == StartZoomMode.NearestZoom)
            rig.SetZoom(rig.nearestZoom);
        else if (startZoomMode == StartZoomMode.FurthestZoom)
            rig.SetZoom(rig.furthestZoom);
        // PanTo uses the zoom distance set above and clamps the target's X and Z to the look
        // bounds, ignoring its height.
        if (initialLookAt is not null)
            rig.PanTo(initialLookAt.position);
    }
}
