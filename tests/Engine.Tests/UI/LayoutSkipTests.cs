/*
 * Checks a UI that skips layout work against itself: a text snapshot taken after a change must
 * equal the one taken after a pass forced through UIChanges.Mark. The constructor builds one small
 * scene; the theory settles it, makes one named change through Apply, runs frames and leaves the
 * comparison to AssertShownAsAFullPassWould. Two more tests undo a change, one in the hierarchy
 * between frames and one in a text across frames. A snapshot reads what the last frame left, so
 * m_UI.Layout must run between a change and its snapshot.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Engine.Tests.UI;

/// <summary>
/// The layout pass is skipped while nothing it reads has changed. After each kind of change the
/// interface a frame shows must be the one a pass forced on every frame would show.
/// </summary>
public sealed class LayoutSkipTests : IDisposable
{
    readonly UIFixture m_UI = new();
    /// <summary>
    /// Snapshot walks this list in the order of the Add calls, so two snapshots line up. A rect
    /// that is not added is compared only through its draw items.
    /// </summary>
    readonly List<UIRect> m_Rects = new();

    // A fitted column of rows (a readout, a hidden row, a row with a button), a faded group, and a
    // second canvas drawn over the first.
    readonly UIRect m_Column;
    readonly UIColumnLayout m_Layout;
    readonly UIText m_Readout;
    readonly UIRect m_Hidden;
    readonly UIRect m_ButtonRow;
    readonly UIButton m_Button;
    readonly UIGroup m_Group;
    readonly UIImage m_Badge;
    readonly UICanvas m_Overlay;
    readonly UIImage m_OverlayImage;

    /// <summary>
    /// The order of creation matters: the button row has to be the column's last child, because one
    /// test restores it with SetAsLastSibling. The hidden row has to start inactive, so that
    /// showing it is a change.
    /// </summary>
    public LayoutSkipTests()
    {
        m_Column = Add(m_UI.Rect("Column", new Vector2(0f, 1f), Vector2.Zero, new Vector2(10f, 10f)));
        m_Layout = m_Column.sceneObject.AddComponent<UIColumnLayout>();
        m_Layout.fitContent = true;
        m_Layout.spacing = 4f;
        m_Column.sceneObject.AddComponent<UIImage>();

        m_Readout = Add(m_UI.Rect("Readout", Vector2.Zero, Vector2.Zero, new Vector2(200f, 30f), m_Column.transform))
            .sceneObject.AddComponent<UIText>();
        m_Readout.SetNumber(120, "$ ");
        m_Hidden = Add(m_UI.Rect("Hidden", Vector2.Zero, Vector2.Zero, new Vector2(150f, 60f), m_Column.transform));
        m_Hidden.sceneObject.SetActive(false);
        m_ButtonRow = Add(m_UI.Rect("Button row", Vector2.Zero, Vector2.Zero, new Vector2(180f, 40f), m_Column.transform));
        m_ButtonRow.sceneObject.AddComponent<UIRowLayout>().paddingLeft = 6f;
        m_Button = m_UI.Button("Button", Vector2.Zero, Vector2.Zero, new Vector2(80f, 30f), m_ButtonRow.transform);
        Add(m_Button.rect);

        m_Group = Add(m_UI.Rect("Group", Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 100f))).sceneObject.AddComponent<UIGroup>();
        m_Group.alpha = 0.5f;
        m_Badge = m_UI.Image("Badge", Vector2.Zero, new Vector2(20f, 20f), new Vector2(30f, 30f), m_Group.transform);
        Add(m_Badge.rect);

        m_Overlay = new SceneObject("Overlay").AddComponent<UICanvas>();
        Add(m_Overlay.sceneObject.AddComponent<UIRect>());
        m_OverlayImage = m_UI.Image("Over", Vector2.Zero, Vector2.Zero, new Vector2(300f, 300f), m_Overlay.transform);
        Add(m_OverlayImage.rect);
    }

    public void Dispose() => m_UI.Dispose();

    /// <summary>
    /// Hands back the rect it registers, so that creating, registering and adding a component can
    /// run in one chain.
    /// </summary>
    UIRect Add(UIRect rect)
    {
        m_Rects.Add(rect);
        return rect;
    }

    /// <summary>
    /// Each name needs a case in Apply. xUnit builds a new instance of the class for each row, so a
    /// change starts from the constructor's scene and not from one that another row altered.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "readout text", "font size", "hidden row shown", "row hidden", "window resized", "scale", "sibling moved",
        "reparented", "widget disabled", "widget added", "group alpha", "group disabled", "padding", "fit turned off",
        "layout ignored", "rect moved", "canvas order", "canvas disabled", "button not interactable",
        "button hovered", "button selected", "row destroyed",
    };

    void Apply(string change)
    {
        switch (change)
        {
            case "readout text": m_Readout.SetNumber(98765, "$ "); break;
            case "font size": m_Readout.fontSize = 26f; break;
            case "hidden row shown": m_Hidden.sceneObject.SetActive(true); break;
            case "row hidden": m_Readout.sceneObject.SetActive(false); break;
            case "window resized": m_UI.input.screenWidth = 1000; m_UI.input.screenHeight = 900; break;
            case "scale": m_UI.ui.scale = 1.5f; break;
            case "sibling moved": m_ButtonRow.transform.SetAsFirstSibling(); break;
            case "reparented": m_Badge.transform.SetParent(m_ButtonRow.transform); break;
            case "widget disabled": m_Badge.enabled = false; break;
            case "widget added": m_Hidden.transform.SetParent(m_Group.transform); m_Hidden.sceneObject.SetActive(true); m_Hidden.sceneObject.AddComponent<UIImage>(); break;
            case "group alpha": m_Group.alpha = 0.25f; break;
            case "group disabled": m_Group.enabled = false; break;
            case "padding": m_Layout.paddingTop = 12f; break;
            // Ending the fit might leave the column at the size it already had, so the row widens
            // too: at 300 it passes the readout's 200, and a column that still fitted its content
            // would grow with it.
            case "fit turned off": m_Layout.fitContent = false; m_ButtonRow.sizeDelta = new Vector2(300f, 40f); break;
            case "layout ignored": m_ButtonRow.sceneObject.AddComponent<UILayoutIgnore>(); m_ButtonRow.anchoredPosition = new Vector2(400f, -300f); break;
            case "rect moved": m_Badge.rect.anchoredPosition = new Vector2(5f, 60f); break;
            // This shows in the order of the draw items, which Snapshot writes in sequence, rather
            // than in a rectangle.
            case "canvas order": m_UI.canvas.sortOrder = 5; break;
            case "canvas disabled": m_Overlay.enabled = false; break;
            case "button not interactable": m_Button.interactable = false; break;
            // Reads a rectangle that only an earlier layout can have filled in, so Apply must come
            // after the settling frames.
            case "button hovered": m_UI.input.MoveMouse(m_Button.rect.screenRect.center); break;
            case "button selected": m_UI.ui.Select(m_Button); break;
            case "row destroyed": EngineObject.Destroy(m_ButtonRow.sceneObject); break;
            // Makes a name added to Changes without a case fail under that name, instead of
            // running the test with nothing changed.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_a_frame_shows_what_a_forced_layout_would(string change)
    {
        // Away from everything, so only a change that means to moves it onto a widget.
        m_UI.input.MoveMouse(new Vector2(640f, 10f));
        // Settles the scene first, so that the difference found later comes from the change and
        // not from the first frames.
        for (var i = 0; i < 3; i++)
            m_UI.Layout();
        var before = Snapshot();

        Apply(change);
        // Two frames are needed for the destroyed row: it goes at the end of the first, and only
        // the second lays out without it.
        m_UI.Layout();
        m_UI.Layout();
        AssertShownAsAFullPassWould(before);
    }

    [Fact]
    public void A_row_moved_and_moved_back_between_frames_leaves_a_later_change_shown()
    {
        // The same empty spot as in the theory: right of the overlay's 300 pixel square and far
        // below the column and the group, so moving rows cannot alter a hover.
        m_UI.input.MoveMouse(new Vector2(640f, 10f));
        m_UI.Layout();
        var before = Snapshot();

        // The hierarchy changed and changed back: the trees are the same ones.
        m_ButtonRow.transform.SetAsFirstSibling();
        // The row was the last of three children, so this restores the exact order the snapshot
        // was taken with.
        m_ButtonRow.transform.SetAsLastSibling();
        m_UI.Layout();
        Assert.Equal(before, Snapshot());

        // Now the move stays. If the round trip had left the change tracking out of step, this one
        // could be missed and the old order would still show.
        m_ButtonRow.transform.SetAsFirstSibling();
        m_UI.Layout();
        AssertShownAsAFullPassWould(before);
    }

    [Fact]
    public void A_text_set_back_and_forth_is_laid_out_each_time_it_changes()
    {
        m_UI.Layout();
        var short1 = m_Readout.layout.width;
        m_Readout.SetNumber(1234567, "$ ");
        m_UI.Layout();
        var wide = m_Readout.layout.width;
        // Back to the first value: a layout that remembered only having seen this text before
        // would keep the wide glyphs.
        m_Readout.SetNumber(120, "$ ");
        m_UI.Layout();

        Assert.True(wide > short1);
        Assert.Equal(short1, m_Readout.layout.width);
        // "$ 120" gives five glyphs, as the space counts as one.
        Assert.Equal(5, m_Readout.layout.glyphCount);
    }

    /// <summary>Every rectangle, every item to draw with its colour, and the readout's glyphs.</summary>
    // What shows now is what a forced full pass makes, and it differs from before the change, so
    // the comparison tests something.
    void AssertShownAsAFullPassWould(string before)
    {
        // Taken before Mark, because the forced pass overwrites what the ordinary frames left. Had
        // the change gone unnoticed, this would hold the old state and differ from the forced one.
        var shown = Snapshot();
        UIChanges.Mark();
        m_UI.Layout();
        Assert.Equal(Snapshot(), shown);
        Assert.NotEqual(before, shown);
    }

    /// <summary>
    /// Builds one string, so a failed comparison points at the text that differs. The text is fixed
    /// by list order, draw order and glyph order, with invariant formatting for the single floats.
    /// </summary>
    string Snapshot()
    {
        var s = new StringBuilder();
        foreach (var r in m_Rects)
        {
            // Destroyed rects drop out, which is how the destroyed row shows up here; inactive
            // ones are still alive and stay listed.
            if (EngineObject.IsAlive(r))
                s.Append(r.sceneObject.name).Append(' ').Append(r.screenRect).Append('\n');
        }
        foreach (var item in m_UI.ui.drawItems)
        {
            s.Append(item.widget.sceneObject.name).Append(' ').Append(item.rect).Append(' ').Append(item.alpha.ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(item.clipped).Append(' ').Append(item.widget.drawColor).Append('\n');
        }
        var layout = m_Readout.layout;
        s.Append("text ").Append(layout.glyphCount).Append(' ').Append(layout.width.ToString(CultureInfo.InvariantCulture));
        for (var g = 0; g < layout.glyphCount; g++)
            s.Append(' ').Append(layout.X(g).ToString(CultureInfo.InvariantCulture)).Append(',').Append(layout.Y(g).ToString(CultureInfo.InvariantCulture));
        s.Append('\n').Append(m_UI.ui.IsPointerOverElement(-1));
        return s.ToString();
    }
}
