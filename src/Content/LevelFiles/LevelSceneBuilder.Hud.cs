/*
 * Equips the camera object for play by hand with input, the camera rig, the build state machine,
 * range rings, the HUD and the touch and mouse schemes. MakeCamera calls MakeControls once the
 * camera is placed, and the components are wired to each other here: both schemes drive the same
 * rig, and the state machine holds the HUD panels and the ring controller. The HUD gets a root of
 * its own, which Run switches on with the rest of the level.
 */
using System.Numerics;
using Bastionfall.Content.Templates;
using Bastionfall.Content.Templates.Hud;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Camera;
using Core.Input;
using TowerDefense.Input;
using TowerDefense.UI;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.LevelFiles;

// Playing by hand: the camera's rig, input and build state machine, and the level's interface.
public sealed partial class LevelSceneBuilder
{
    static readonly Material s_Ring = new("Range ring", new Color(1f, 1f, 1f, 0.35f), unlit: true);

    /// <summary>On the camera's object: input first (it is read before the schemes), then the rig, the state machine and the schemes.</summary>
    void MakeControls(SceneObject camera)
    {
        var data = m_File.camera;
        var input = camera.AddComponent<InputController>();
        // One wheel notch is a step of two world units of zoom.
        input.mouseWheelSensitivity = 2f;

        if (data.zoomedCamAngle is { } angle)
        {
            var near = new SceneObject("Zoomed view", camera.transform);
            near.transform.rotation = MathUtil.Euler(angle);
        }
        var rig = camera.AddComponent<CameraRig>();
        rig.nearestZoom = data.nearestZoom;
        rig.furthestZoom = data.furthestZoom;
        rig.maxZoom = data.maxZoom;
        rig.zoomLogFactor = data.zoomLogFactor;
        rig.zoomRecoverSpeed = data.zoomRecoverSpeed;
        rig.floorY = data.floorY;
        rig.springyZoom = data.springyZoom;
        rig.lookDampFactor = data.lookDampFactor;
        rig.movementDampFactor = data.movementDampFactor;
        // MakeCamera gives the camera no children, so child 0 is the zoomed view made above; when
        // the file has no zoomed angle there is no child and the rig gets null.
        rig.zoomedCamAngle = camera.transform.childCount > 0 ? camera.transform.GetChild(0) : null;
        if (data.mapSize is { } map)
            rig.mapSize = new LookBounds(map.x, map.z, map.width, map.depth);
        var start = camera.AddComponent<CameraInitialState>();
        // Cast by number, so the file's enum and the component's must give the same modes the same
        // values.
        start.startZoomMode = (CameraInitialState.StartZoomMode)(int)data.startZoomMode;
        if (data.initialLookAt is { } look)
        {
            // Made beside the camera and not under it, so the point stays put while the camera
            // moves.
            var target = new SceneObject("Initial look", camera.transform.parent);
            target.transform.position = look;
            start.initialLookAt = target.transform;
        }

        var ui = camera.AddComponent<GameUI>();
        ui.placementAreaMask = ContentLayers.placementAreasMask;
        ui.towerSelectionLayer = ContentLayers.towersMask;
        ui.ghostWorldPlacementMask = ContentLayers.groundMask;
        var rings = camera.AddComponent<RadiusVisualizerController>();
        rings.radiusVisualizerPrefab = RingTemplate();
        ui.radiusVisualizerController = rings;

        var hud = Root("HUD");
        ui.towerUI = LevelHud.TowerPanel(hud.transform);
        ui.buildInfoUI = LevelHud.BuildInfo(hud.transform);
        LevelHud.Build(hud.transform);

        var touch = camera.AddComponent<TowerDefenseTouchInput>();
        touch.cameraRig = rig;
        touch.confirmationButtons = LevelHud.TouchButtons(hud.transform, "Confirm placement", touch, confirm: true);
        touch.invalidButtons = LevelHud.TouchButtons(hud.transform, "Cannot place", touch, confirm: false);
        camera.AddComponent<TowerDefenseKeyboardMouseInput>().cameraRig = rig;
        camera.AddComponent<TowerDefenseInputSchemeSwitcher>();
    }

    static SceneObject RingTemplate()
    {
        var t = SceneObject.CreateTemplate("Range ring");
        var r = t.AddComponent<ShapeRenderer>();
        r.shape = PrimitiveShape.Cylinder;
        r.material = s_Ring;
        // A flat disc one unit across and a hundredth of a unit thick.
        r.size = new Vector3(1f, 0.01f, 1f);
        return t;
    }
}
