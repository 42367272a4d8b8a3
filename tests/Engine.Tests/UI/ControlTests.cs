/*
 * Checks the interactive controls by feeding simulated input to a UI fixture: buttons, a text
 * field, a slider, a scroll view and a group. A test builds its controls, lays them out, sends
 * input through Frame or Click, and then reads selection, values or click counts. Layout runs
 * before pointer input because the positions clicked are screen positions. The fixture is made per
 * test case and disposed after it.
 */
using System.Numerics;
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    readonly UIFixture m_UI = new();

    public void Dispose() => m_UI.Dispose();

    [Fact]
    public void Arrow_keys_move_the_selection_to_the_nearest_control_that_way_and_Enter_presses_it()
    {
        var pressed = new List<string>();
        UIButton Make(string name, float x, float y)
        {
            var b = m_UI.Button(name, Vector2.Zero, new Vector2(x, y), new Vector2(50f, 50f));
            b.clicked += () => pressed.Add(name);
            return b;
        }
        // Three buttons in a row and one above, slightly right of the middle one. The clicked
        // handlers write to the shared list, so it shows both which button was pressed and how
        // often.
        var left = Make("Left", 0f, 0f);
        var middle = Make("Middle", 100f, 0f);
        var right = Make("Right", 200f, 0f);
        var above = Make("Above", 110f, 100f);
        right.interactable = false;
        m_UI.Layout();
        m_UI.ui.Select(middle);

        m_UI.Frame(i => i.PressKey(Key.Right)); // the right one is not interactable: nothing that way
        Assert.Same(middle, m_UI.ui.selected);
        m_UI.Frame(i =>
        {
            i.ReleaseKey(Key.Right);
            i.PressKey(Key.Left);
        });
        Assert.Same(left, m_UI.ui.selected);
        // Up and Enter arrive in the same frame, and the move is handled first: Enter presses the
        // newly selected button, not Left. Above is also well to the right of Left, but it is the
        // only control in the upward direction.
        m_UI.Frame(i =>
        {
            i.ReleaseKey(Key.Left);
            i.PressKey(Key.Up);
            i.PressKey(Key.Enter);
        });
        Assert.Same(above, m_UI.ui.selected);
        Assert.Equal(new[] { "Above" }, pressed);
    }

    [Fact]
    public void A_text_field_takes_typed_characters_in_order_edits_at_the_caret_and_can_hide_its_text()
    {
        var box = m_UI.Image("Box", Vector2.Zero, Vector2.Zero, new Vector2(300f, 40f));
        var field = box.sceneObject.AddComponent<UITextField>();
        field.display = new SceneObject("Display", box.transform).AddComponent<UIText>();
        field.characterLimit = 6;
        string submitted = null;
        field.submitted += s => submitted = s;
        m_UI.Layout();

        m_UI.Click(new Vector2(10f, 10f));
        Assert.True(field.editing);
        Assert.True(m_UI.ui.isTyping);
        // All of this arrives in one frame and must be handled in order: "abd", c before the d
        // gives "abcd", End and Backspace give "abc", then the limit of 6 lets in "efg" and drops
        // "hij".
        m_UI.Frame(i =>
        {
            i.TypeText("abd");
            i.PressKey(Key.Left);
            i.TypeText("c");
            i.PressKey(Key.End);
            i.PressKey(Key.Backspace);
            i.TypeText("efghij");
        });
        Assert.Equal("abcefg", field.text);

        field.hideText = true;
        m_UI.Layout();
        // Hiding changes what is displayed, one dot per character, while the field's own text
        // stays readable to code and is what gets submitted.
        Assert.Equal("••••••", field.display.text);
        Assert.Equal("abcefg", field.text);

        m_UI.Frame(i => i.PressKey(Key.Enter));
        Assert.Equal("abcefg", submitted);
        Assert.False(field.editing);
    }

    [Fact]
    public void A_slider_follows_the_pointer_across_it_clamps_to_its_range_and_steps_with_the_arrows()
    {
        var back = m_UI.Image("Volume", Vector2.Zero, new Vector2(100f, 0f), new Vector2(200f, 20f));
        var slider = back.sceneObject.AddComponent<UISlider>();
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        var fill = m_UI.Image("Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, back.transform);
        slider.fillImage = fill;
        var values = new List<float>();
        slider.valueChanged += values.Add;
        m_UI.Layout();

        m_UI.Frame(i =>
        {
            // The slider spans x = 100 to 300, so 150 is a quarter of the way, or 2.5 of 10.
            // Likewise 190 gives 4.5.
            i.MoveMouse(new Vector2(150f, 10f));
            i.PressMouseButton(0);
        });
        m_UI.Frame(i => i.MoveMouse(new Vector2(190f, 10f)));
        // Far outside the slider, but the button is still held, so the drag goes on and the value
        // stops at the maximum.
        m_UI.Frame(i => i.MoveMouse(new Vector2(900f, 10f)));
        m_UI.Frame(i => i.ReleaseMouseButton(0));
        // The release reports no fourth value, since it changes nothing.
        Assert.Equal(new[] { 2f, 4f, 10f }, values); // 2.5 and 4.5 round to even
        Assert.Equal(1f, fill.fillAmount);

        m_UI.ui.Select(slider);
        m_UI.Frame(i => i.PressKey(Key.Left));
        Assert.Equal(9f, slider.value);
    }

    [Fact]
    public void A_scroll_view_scrolls_with_the_wheel_and_by_drag_stops_at_its_ends_and_clips_what_is_outside()
    {
        var view = m_UI.Image("View", new Vector2(0f, 0f), Vector2.Zero, new Vector2(100f, 100f));
        var scroll = view.sceneObject.AddComponent<UIScrollView>();
        // 300 of content in a 100 high view leaves 200 out of sight, which is the furthest it can
        // scroll.
        var content = m_UI.Rect("Content", Vector2.Zero, Vector2.Zero, new Vector2(100f, 300f), view.transform);
        scroll.content = content;
        var lowest = m_UI.Button("Lowest", Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f), content.transform);
        var clicks = 0;
        lowest.clicked += () => clicks++;
        m_UI.Layout();
        m_UI.Layout();

        // The content hangs from the viewport's top: its lowest button is out of sight and cannot be hit.
        Assert.Equal(new ScreenRect(0f, -200f, 100f, 50f), lowest.rect.screenRect);
        m_UI.Click(new Vector2(50f, 10f));
        Assert.Equal(0, clicks);

        m_UI.Frame(i =>
        {
            i.MoveMouse(new Vector2(50f, 50f));
            i.Scroll(new Vector2(0f, -2f));
        });
        // Two notches down move the content up by 60, so 30 a notch. A hundred more would be 3000,
        // and the scroll stops at 200.
        Assert.Equal(60f, content.anchoredPosition.Y);
        m_UI.Frame(i => i.Scroll(new Vector2(0f, -100f)));
        Assert.Equal(200f, content.anchoredPosition.Y);

        m_UI.Layout();
        // The same point that missed before: scrolled to the end, the lowest button covers y = 0
        // to 50 of the screen.
        m_UI.Click(new Vector2(50f, 10f));
        Assert.Equal(1, clicks);

        m_UI.Frame(i => i.PressMouseButton(0));
        // The pointer goes from y = 10 to −50, and the content follows it down by 60: 200 − 60 =
        // 140. Leaving the view does not end the drag.
        m_UI.Frame(i => i.MoveMouse(new Vector2(50f, -50f)));
        m_UI.Frame(i => i.ReleaseMouseButton(0));
        Assert.Equal(140f, content.anchoredPosition.Y);
        Assert.Equal(1, clicks); // a drag that began on the button scrolls and does not click
    }

    [Fact]
    public void A_group_that_is_not_interactable_greys_its_buttons_and_they_do_not_click()
    {
        var panel = m_UI.Rect("Panel", Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f));
        var group = panel.sceneObject.AddComponent<UIGroup>();
        var button = m_UI.Button("Upgrade", Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f), panel.transform);
        var clicks = 0;
        button.clicked += () => clicks++;
        // The button's own interactable flag is not touched; it takes the state from the group
        // above it.
        group.interactable = false;
        m_UI.Layout();

        m_UI.Click(new Vector2(10f, 10f));
        Assert.Equal(0, clicks);
        Assert.Equal(button.disabledColor, button.targetImage.drawColor);

        group.interactable = true;
        m_UI.Layout();
        m_UI.Click(new Vector2(10f, 10f));
        // One click and not two: the press made while the group was off was discarded, not held
        // back.
        Assert.Equal(1, clicks);
    }
}
