/*
 * Exercises CameraRig on its own in a small test world: zooming past the limits, springing back,
 * panning against the map's edge, pan speed and the recalculation of the look bounds. The
 * constructor builds a camera over an 80 by 80 map centred on the origin, and m_W.Step() advances
 * the world so the rig can react to a change. The expected numbers rest on zoom limits of 15 and
 * 40.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Camera;
using Core.Input;
using Xunit;

namespace Bastionfall.Game.Tests.Building;

/// <summary>The camera rig's rubber-band zoom, its spring back, and the look point kept on the map.</summary>
public sealed class CameraRigTests : IDisposable
{
    readonly GameTestWorld m_W = new();
    readonly CameraRig m_Rig;

    public CameraRigTests()
    {
        var obj = new SceneObject("Camera");
        // The object stays inactive until the camera is attached and mapSize is set, so the rig
        // does not start with half its settings.
        obj.SetActive(false);
        obj.transform.position = new Vector3(0f, 20f, -20f);
        obj.transform.LookAt(Vector3.Zero);
        obj.AddComponent<Camera>();
        m_Rig = obj.AddComponent<CameraRig>();
        // The bounds run from -40 to 40 on both axes; the y of a LookBounds stands for world Z.
        m_Rig.mapSize = new LookBounds(-40f, -40f, 80f, 80f);
        obj.SetActive(true);
        m_W.Step();
    }

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// Past a limit the distance moves by log10(1 + overshoot): 50 gives 40 + log10(11) = 41.0414
    /// and 10 gives 15 - log10(6) = 14.2218. For 100 the result is 40 + log10(21), as for an
    /// overshoot of 20, while rawZoomDist still reads 100.
    /// </summary>
    [Theory]
    [InlineData(50f, 41.0414f)]
    [InlineData(100f, 41.3222f)]
    [InlineData(10f, 14.2218f)]
    [InlineData(25f, 25f)]
    public void Beyond_the_regular_range_the_zoom_gives_only_logarithmically(float requested, float effective)
    {
        m_Rig.SetZoom(requested);

        Assert.Equal(effective, m_Rig.zoomDist, 3);
        Assert.Equal(requested, m_Rig.rawZoomDist);
    }

    [Fact]
    public void A_stretched_zoom_springs_back_to_the_limit_and_a_rigid_one_clamps_at_once()
    {
        m_Rig.SetZoom(55f);
        // The test calls ZoomDecay itself before each step; 120 rounds bring the raw distance from
        // 55 to within rounding of 40.
        for (var i = 0; i < 120; i++)
        {
            m_Rig.ZoomDecay();
            m_W.Step();
        }
        Assert.Equal(40f, m_Rig.rawZoomDist, 2);

        m_Rig.springyZoom = false;
        m_Rig.SetZoom(5f);
        Assert.Equal(15f, m_Rig.zoomDist);
        Assert.Equal(15f, m_Rig.rawZoomDist);
    }

    [Fact]
    public void Panning_far_off_the_map_stops_where_the_view_still_shows_only_the_map()
    {
        m_Rig.PanTo(new Vector3(500f, 0f, -500f));
        var b = m_Rig.lookBounds;

        Assert.Equal(b.xMax, m_Rig.lookPosition.X, 3);
        Assert.Equal(b.y, m_Rig.lookPosition.Z, 3);
        Assert.True(b.x > -40f && b.xMax < 40f, $"bounds {b}");
        for (var i = 0; i < 10; i++)
            m_W.Step();
        // The corners of the view stay over the map.
        var cam = m_Rig.cachedCamera;
        // Both corners at screen y 0 are projected onto the floor, with 0.01 allowed for rounding.
        foreach (var corner in new[] { Vector2.Zero, new Vector2(cam.pixelWidth, 0f) })
        {
            var hit = m_Rig.FloorPoint(cam.ScreenPointToRay(corner));
            Assert.InRange(hit.X, -40.01f, 40.01f);
            Assert.InRange(hit.Z, -40.01f, 40.01f);
        }
    }

    [Fact]
    public void Nearer_zoom_tilts_the_view_and_pans_slower()
    {
        var scheme = m_Rig.sceneObject.AddComponent<KeyboardMouseInput>();
        scheme.cameraRig = m_Rig;
        m_Rig.SetZoom(m_Rig.furthestZoom);
        Assert.Equal(1f, scheme.GetPanSpeedForZoomLevel(), 4);
        m_Rig.SetZoom(m_Rig.nearestZoom);
        Assert.Equal(scheme.nearZoomPanSpeedModifier, scheme.GetPanSpeedForZoomLevel(), 4);
    }

    [Theory]
    [InlineData("screen")]
    [InlineData("map")]
    [InlineData("field of view")]
    public void The_look_bounds_follow_what_they_depend_on_and_come_back_with_it(string change)
    {
        var before = m_Rig.lookBounds;
        // A step with nothing changed must leave the bounds exactly as they were.
        m_W.Step();
        Assert.Equal(before, m_Rig.lookBounds);

        Change(change, true);
        m_W.Step();
        Assert.NotEqual(before, m_Rig.lookBounds);

        Change(change, false);
        m_W.Step();
        Assert.Equal(before, m_Rig.lookBounds);
    }

    /// <summary>
    /// Going back must restore the starting values exactly, so the map and the 60 degree field of
    /// view have to match the rig's initial setup. Halving the doubled width loses nothing.
    /// </summary>
    void Change(string what, bool away)
    {
        var input = m_W.world.input;
        switch (what)
        {
            case "screen":
                input.screenWidth = away ? input.screenWidth * 2 : input.screenWidth / 2;
                break;
            case "map":
                m_Rig.mapSize = away ? new LookBounds(-60f, -40f, 120f, 80f) : new LookBounds(-40f, -40f, 80f, 80f);
                break;
            default:
                m_Rig.cachedCamera.fieldOfView = away ? 80f : 60f;
                break;
        }
    }
}
