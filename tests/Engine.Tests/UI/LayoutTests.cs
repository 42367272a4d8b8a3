/*
 * Checks where layout puts rectangles and which widgets end up in the draw list, on the fixture's
 * 1280 by 720 canvas with y counted upwards from the bottom. Each test builds a small tree, runs
 * m_UI.Layout for one frame and compares screenRect with numbers worked out by hand. Some then
 * change the tree and run more frames, because results are refreshed by a frame and destroyed
 * objects go only at its end. The last test lets a headless host run the frames instead.
 */
using System.Numerics;
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    readonly UIFixture m_UI = new();

    public void Dispose() => m_UI.Dispose();

    /// <summary>
    /// In the second row the right edge is 1280 - 10 and the width 200, so x is 1070; the top is
    /// 720 - 10 and the height 100, so y is 610. At scale 2 the offset doubles along with the size:
    /// 1280 - 20 - 400 = 860.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float, float> Placements => new()
    {
        // anchor x, y, pivot x, y, position x, y, scale → expected x, y, and the width at that scale
        { 0f, 0f, 0f, 0f, 10f, 20f, 1f, 10f, 20f, 200f },
        { 1f, 1f, 1f, 1f, -10f, -10f, 1f, 1070f, 610f, 200f },
        { 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 1f, 540f, 310f, 200f },
        { 1f, 1f, 1f, 1f, -10f, -10f, 2f, 1280f - 20f - 400f, 720f - 20f - 200f, 400f },
        { 0f, 1f, 0f, 1f, 0f, 0f, 1.5f, 0f, 720f - 150f, 300f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_offsets_and_the_scale_place_a_rectangle_in_screen_pixels(float ax, float ay, float px, float py,
        float x, float y, float scale, float expectX, float expectY, float expectWidth)
    {
        m_UI.ui.scale = scale;
        var r = m_UI.Rect("Panel", new Vector2(ax, ay), new Vector2(x, y), new Vector2(200f, 100f));
        // Rect takes an anchor but no pivot, so the pivot is set afterwards and before the frame
        // that reads it.
        r.pivot = new Vector2(px, py);
        m_UI.Layout();

        // The panel is 200 by 100, so at any scale its height is half its width.
        Assert.Equal(new ScreenRect(expectX, expectY, expectWidth, expectWidth / 2f), r.screenRect);
    }

    [Fact]
    public void A_stretched_child_fills_its_parent_inside_its_insets_and_follows_a_resized_screen()
    {
        var panel = m_UI.Rect("Panel", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        // The insets run left, bottom, right, top: the width is 1280 - 10 - 30 = 1240 and the
        // height 720 - 20 - 40 = 660.
        panel.Stretch(10f, 20f, 30f, 40f);
        var inner = new SceneObject("Inner", panel.transform).AddComponent<UIRect>().Stretch();
        m_UI.Layout();
        Assert.Equal(new ScreenRect(10f, 20f, 1240f, 660f), panel.screenRect);
        Assert.Equal(panel.screenRect, inner.screenRect);

        // The insets stay fixed while the screen grows: 1920 - 40 = 1880 and 1080 - 60 = 1020.
        m_UI.input.screenWidth = 1920;
        m_UI.input.screenHeight = 1080;
        m_UI.Layout();
        Assert.Equal(new ScreenRect(10f, 20f, 1880f, 1020f), panel.screenRect);
    }

    [Fact]
    public void A_column_places_children_top_down_with_padding_and_spacing_and_fits_itself_to_them()
    {
        // The 10 by 10 size is only a start, as fitContent replaces it with the size of the
        // content.
        var column = m_UI.Rect("Sidebar", new Vector2(0f, 1f), Vector2.Zero, new Vector2(10f, 10f));
        var layout = column.sceneObject.AddComponent<UIColumnLayout>();
        layout.paddingLeft = layout.paddingTop = layout.paddingRight = layout.paddingBottom = 5f;
        layout.spacing = 10f;
        layout.fitContent = true;
        var a = m_UI.Rect("A", Vector2.Zero, Vector2.Zero, new Vector2(100f, 40f), column.transform);
        var hidden = m_UI.Rect("Hidden", Vector2.Zero, Vector2.Zero, new Vector2(100f, 40f), column.transform);
        // An inactive child takes neither height nor spacing. Counted, it would add 40 + 10 and
        // make the column 130 high instead of 80.
        hidden.sceneObject.SetActive(false);
        var b = m_UI.Rect("B", Vector2.Zero, Vector2.Zero, new Vector2(60f, 20f), column.transform);
        m_UI.Layout();

        // The width is the widest child plus padding, 5 + 100 + 5 = 110. The height is 5 + 40 + 10
        // + 20 + 5 = 80, and the column hangs from the top, so its bottom is at 640.
        Assert.Equal(new ScreenRect(0f, 720f - 5f - 10f - 40f - 20f - 5f, 110f, 80f), column.screenRect);
        Assert.Equal(new ScreenRect(5f, 720f - 5f - 40f, 100f, 40f), a.screenRect);
        Assert.Equal(new ScreenRect(5f, 720f - 5f - 40f - 10f - 20f, 60f, 20f), b.screenRect);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_with_as_many_columns_as_fit()
    {
        // Two cells and a gap take 100 + 20 + 100 = 220 of the 250; a third would need 340, so it
        // wraps.
        var grid = m_UI.Rect("Grid", new Vector2(0f, 1f), Vector2.Zero, new Vector2(250f, 400f));
        var g = grid.sceneObject.AddComponent<UIGridLayout>();
        g.cellSize = new Vector2(100f, 50f);
        g.spacing = 20f;
        g.rowSpacing = 5f;
        var cells = new List<UIRect>();
        for (var i = 0; i < 3; i++)
            cells.Add(m_UI.Rect("Cell" + i, Vector2.Zero, Vector2.Zero, Vector2.One, grid.transform));
        m_UI.Layout();

        Assert.Equal(new ScreenRect(0f, 670f, 100f, 50f), cells[0].screenRect);
        Assert.Equal(new ScreenRect(120f, 670f, 100f, 50f), cells[1].screenRect);
        // The second row lies rowSpacing below the first: 670 - 5 - 50 = 615.
        Assert.Equal(new ScreenRect(0f, 615f, 100f, 50f), cells[2].screenRect);
    }

    [Fact]
    public void A_row_centres_its_children_and_can_stretch_them_to_its_height()
    {
        var row = m_UI.Rect("Row", new Vector2(0f, 0f), Vector2.Zero, new Vector2(300f, 50f));
        var layout = row.sceneObject.AddComponent<UIRowLayout>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 10f;
        // Stretches across the row only: the heights go from 10 to 50 while the widths stay 40 and
        // 60.
        layout.expandChildren = true;
        var a = m_UI.Rect("A", Vector2.Zero, Vector2.Zero, new Vector2(40f, 10f), row.transform);
        var b = m_UI.Rect("B", Vector2.Zero, Vector2.Zero, new Vector2(60f, 10f), row.transform);
        m_UI.Layout();

        // The content is 40 + 10 + 60 = 110 wide, which leaves (300 - 110) / 2 = 95 on each side;
        // the second child starts at 95 + 40 + 10 = 145.
        Assert.Equal(new ScreenRect(95f, 0f, 40f, 50f), a.screenRect);
        Assert.Equal(new ScreenRect(145f, 0f, 60f, 50f), b.screenRect);
    }

    [Fact]
    public void A_panel_that_follows_a_world_point_sits_on_its_projection_and_hides_behind_the_camera()
    {
        var cam = new SceneObject("Camera");
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Bastionfall.Engine.Rendering.Camera>();
        var target = new SceneObject("Tower");
        var panel = new SceneObject("Panel").AddComponent<UICanvas>();
        panel.followTarget = target.transform;
        var rect = panel.sceneObject.AddComponent<UIRect>();
        // The pivot is the point that sits on the projection. The target projects to the screen
        // centre (640, 360), so half the width to the left gives x = 590, and the bottom edge
        // rests at 360.
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(100f, 50f);
        m_UI.Image("Back", Vector2.Zero, Vector2.Zero, Vector2.Zero, panel.transform).rect.Stretch();
        m_UI.Layout();

        Assert.True(panel.onScreen);
        Assert.Equal(new ScreenRect(590f, 360f, 100f, 50f), rect.screenRect);
        Assert.Equal(1, m_UI.ui.drawItems.Length);

        // The camera stands at z = -10 and sees the origin, so z = -20 is behind it.
        target.transform.position = new Vector3(0f, 0f, -20f);
        m_UI.Layout();
        Assert.False(panel.onScreen);
        Assert.Equal(0, m_UI.ui.drawItems.Length);

        // Its tower sold: the panel hides rather than covering the screen.
        target.transform.position = Vector3.Zero;
        // The target was first put back in view, so hiding can now come only from its loss. It is
        // destroyed at the end of the next frame, hence two layouts.
        EngineObject.Destroy(target);
        m_UI.Layout();
        m_UI.Layout();
        Assert.False(panel.onScreen);
        Assert.Equal(0, m_UI.ui.drawItems.Length);
    }

    [Fact]
    public void Parts_added_to_or_destroyed_on_a_laid_out_object_count_from_the_next_layout()
    {
        var panel = m_UI.Rect("Panel", Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f));
        var child = m_UI.Rect("Child", Vector2.Zero, new Vector2(50f, 0f), new Vector2(40f, 30f), panel.transform);
        m_UI.Layout();
        // Rects alone draw nothing; an item needs a widget such as UIImage.
        Assert.Equal(0, m_UI.ui.drawItems.Length);

        var image = panel.sceneObject.AddComponent<UIImage>();
        var group = panel.sceneObject.AddComponent<UIGroup>();
        group.alpha = 0.5f;
        var row = panel.sceneObject.AddComponent<UIRowLayout>();
        row.paddingLeft = 7f;
        m_UI.Layout();
        Assert.Equal(1, m_UI.ui.drawItems.Length);
        Assert.Same(image, m_UI.ui.drawItems[0].widget);
        Assert.Equal(0.5f, m_UI.ui.drawItems[0].alpha);
        // The row now places the child at its left padding, overriding the 50 the child was given.
        Assert.Equal(7f, child.screenRect.x);

        EngineObject.Destroy(group);
        EngineObject.Destroy(row);
        m_UI.Layout();
        // Set again only after the frame that removes the row, since a living row would place the
        // child at 7 once more.
        child.anchoredPosition = new Vector2(50f, 0f);
        m_UI.Layout();
        Assert.Equal(1f, m_UI.ui.drawItems[0].alpha);
        Assert.Equal(50f, child.screenRect.x);

        EngineObject.Destroy(image);
        m_UI.Layout();
        m_UI.Layout();
        Assert.Equal(0, m_UI.ui.drawItems.Length);
    }

    [Fact]
    public void Under_the_headless_host_the_pointer_still_finds_what_it_is_over()
    {
        m_UI.Image("Corner", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        m_UI.input.MoveMouse(new Vector2(20f, 20f));
        // No Layout call comes before this, so the image gets its rectangle during the host's own
        // two frames.
        var host = new Bastionfall.Engine.Hosting.HeadlessHost(m_UI.world, new Bastionfall.Engine.Hosting.HostOptions { frames = 2 });

        host.Run();

        // Nothing has been drawn, so the answer below cannot depend on drawing.
        Assert.False(m_UI.ui.drawn);
        Assert.True(m_UI.ui.IsPointerOverElement(-1));
    }
}
