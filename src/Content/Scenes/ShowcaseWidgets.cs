/*
 * Builds a fixed set of sample interface widgets on one canvas and reports how they were used.
 * Build creates the canvas with a ShowcaseReport on it, then adds a button sidebar, a readout and
 * an options panel, handing the report its buttons and name field along the way. The Image, Text
 * and Field helpers each create a child object and leave the rest of its setup to the caller.
 * While enabled, the report counts clicks and writes the count and the typed name whenever the
 * run's summary calls its contributors.
 */
using System.Numerics;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Content.Scenes;

/// <summary>A little of every interface widget over the showcase, so a screenshot shows them drawn.</summary>
static class ShowcaseWidgets
{
    /// <summary>
    /// The alpha of 0.85 lets the scene behind show faintly through the panels.
    /// </summary>
    static readonly Color s_Panel = new(0.08f, 0.1f, 0.14f, 0.85f);
    static readonly Color s_Button = new(0.22f, 0.3f, 0.42f);
    static readonly Color s_Accent = new(0.95f, 0.75f, 0.3f);

    public static void Build()
    {
        var canvas = new SceneObject("Interface");
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UIRect>();
        // Added before the widgets so that the code below can fill in its references as it creates
        // them.
        var report = canvas.AddComponent<ShowcaseReport>();

        // A sidebar of buttons with icons and names, laid out by a column.
        var sidebar = Image("Sidebar", canvas.transform, s_Panel);
        sidebar.rect.Place(new Vector2(1f, 1f), new Vector2(-16f, -80f), new Vector2(220f, 10f));
        sidebar.cornerRadius = 8f;
        var column = sidebar.sceneObject.AddComponent<UIColumnLayout>();
        column.paddingLeft = column.paddingRight = column.paddingTop = column.paddingBottom = 10f;
        column.spacing = 8f;
        // The content is 4 × 44 of buttons, 3 × 8 of spacing and 2 × 10 of padding, 220 in all, so
        // the height of 10 given to Place is only a starting value.
        column.fitContent = true;
        string[] names = { "Cannon", "Frost", "Laser", "Gold mine" };
        Color[] icons = { new(0.7f, 0.68f, 0.62f), new(0.5f, 0.8f, 1f), new(1f, 0.35f, 0.3f), s_Accent };
        for (var i = 0; i < names.Length; i++)
        {
            var button = Image(names[i], sidebar.transform, s_Button);
            // The width is the sidebar's 220 less 10 of padding on each side.
            button.rect.sizeDelta = new Vector2(200f, 44f);
            button.cornerRadius = 6f;
            var b = button.sceneObject.AddComponent<UIButton>();
            // The third button, "Laser", is switched off so that the disabled state is on show
            // too.
            b.interactable = i != 2;
            // The sound is wired into onClick, while the report counts through the separate
            // clicked event, so neither depends on the other.
            GameAudio.AttachToClick(b.onClick, b.sceneObject);
            report.buttons.Add(b);
            var icon = Image("Icon", button.transform, icons[i]);
            icon.rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(30f, 30f));
            icon.cornerRadius = 15f;
            // The icon lies over the button and must not take the pointer from it.
            icon.pointerTarget = false;
            var label = Text("Name", button.transform, names[i], 18f, TextAnchor.MiddleLeft);
            // The icon ends at 8 + 30 = 38, so an inset of 48 leaves a gap of 10 before the name.
            label.rect.Stretch(48f, 0f, 8f, 0f);
            // The sample costs run 50, 75, 100 and 125.
            var cost = Text("Cost", button.transform, (50 + 25 * i).ToString(), 16f, TextAnchor.MiddleRight);
            cost.rect.Stretch(48f, 0f, 10f, 0f);
            cost.color = s_Accent;
        }

        // A readout across the top, as a level's money and wave line.
        var hud = Image("Readout", canvas.transform, s_Panel);
        hud.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(420f, 44f));
        hud.cornerRadius = 8f;
        Text("Money", hud.transform, "Money 250   Wave 1 / 10   Lives 20", 20f, TextAnchor.MiddleCenter).rect.Stretch();

        // A panel with a slider, a hidden-text field, a fill bar and a wrapped paragraph.
        var panel = Image("Panel", canvas.transform, s_Panel);
        // Rows inside are placed by hand, downwards from the top edge: the paragraph starts at
        // -184 and is 66 tall, ending at -250, which leaves 10 of the 260. A taller row means
        // moving those below it.
        panel.rect.Place(new Vector2(0f, 0f), new Vector2(24f, 60f), new Vector2(360f, 260f));
        panel.cornerRadius = 8f;
        var title = Text("Title", panel.transform, "Options", 22f, TextAnchor.UpperLeft);
        title.rect.Place(new Vector2(0f, 1f), new Vector2(14f, -10f), new Vector2(330f, 30f));

        var track = Image("Volume", panel.transform, new Color(0.2f, 0.22f, 0.28f));
        track.rect.Place(new Vector2(0f, 1f), new Vector2(14f, -52f), new Vector2(330f, 14f));
        track.cornerRadius = 7f;
        var fill = Image("Fill", track.transform, s_Accent);
        fill.rect.Stretch();
        // The slider sits on the track's object, so the fill covering it must let the pointer
        // through.
        fill.pointerTarget = false;
        var slider = track.sceneObject.AddComponent<UISlider>();
        slider.fillImage = fill;
        slider.value = 0.65f;

        var name = Field("Name", panel.transform, -80f, false);
        name.placeholder = Text("Placeholder", name.transform, "Your name", 18f, TextAnchor.MiddleLeft);
        name.placeholder.rect.Stretch(10f, 0f, 10f, 0f);
        name.placeholder.color = new Color(0.6f, 0.62f, 0.68f);
        // Prefilled so the hidden form has something to draw. The report is given only the name
        // field, so this text does not reach the summary.
        Field("Code", panel.transform, -122f, true).text = "secret";

        var health = Image("Health", panel.transform, new Color(0.3f, 0.85f, 0.35f));
        health.rect.Place(new Vector2(0f, 1f), new Vector2(14f, -166f), new Vector2(330f, 10f));
        health.fillAmount = 0.4f;

        var charge = Image("Charge", panel.transform, s_Accent);
        charge.rect.Place(new Vector2(1f, 1f), new Vector2(-14f, -8f), new Vector2(28f, 28f));
        charge.fillMethod = FillMethod.Radial;
        charge.fillAmount = 0.7f;
        report.nameField = name;

        var paragraph = Text("About", panel.transform,
            "Text is shaped from the font file, laid out by the engine and drawn glyph by glyph where the layout put it.",
            16f, TextAnchor.UpperLeft);
        paragraph.rect.Place(new Vector2(0f, 1f), new Vector2(14f, -184f), new Vector2(330f, 66f));
        paragraph.wrap = true;
        paragraph.color = new Color(0.85f, 0.87f, 0.9f);
    }

    /// <summary>
    /// The offset `top` is measured from the parent's top edge and is negative to go down; at -80
    /// with a height of 36 the box ends at -116, 6 above the next one at -122. A placeholder is
    /// left to the caller.
    /// </summary>
    static UITextField Field(string name, Transform parent, float top, bool hidden)
    {
        var box = Image(name, parent, new Color(0.14f, 0.16f, 0.2f));
        box.rect.Place(new Vector2(0f, 1f), new Vector2(14f, top), new Vector2(330f, 36f));
        var field = box.sceneObject.AddComponent<UITextField>();
        field.display = Text("Text", box.transform, "", 18f, TextAnchor.MiddleLeft);
        field.display.rect.Stretch(10f, 0f, 10f, 0f);
        field.hideText = hidden;
        field.characterLimit = 24;
        return field;
    }

    static UIImage Image(string name, Transform parent, Color colour)
    {
        var image = new SceneObject(name, parent).AddComponent<UIImage>();
        image.color = colour;
        return image;
    }

    static UIText Text(string name, Transform parent, string text, float size, TextAnchor alignment)
    {
        var t = new SceneObject(name, parent).AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        return t;
    }
}

/// <summary>Adds what was clicked and typed in the showcase to the run's summary, so a driven window can be checked.</summary>
sealed class ShowcaseReport : Behaviour
{
    public List<UIButton> buttons = new();
    public UITextField nameField;
    /// <summary>
    /// One total over all the buttons; it is not reset when the component is disabled and enabled
    /// again.
    /// </summary>
    int m_Clicks;
    /// <summary>
    /// Kept in a field so that OnDisable removes the very delegate that OnEnable added.
    /// </summary>
    Action m_OnClick;
    Action<RunSummary> m_Report;

    /// <summary>
    /// Subscribes to the buttons listed at this moment; one added to the list later is not counted
    /// until the next enable.
    /// </summary>
    protected override void OnEnable()
    {
        m_OnClick ??= () => m_Clicks++;
        m_Report ??= s =>
        {
            s.Set("showcaseClicks", m_Clicks);
            // The text is read when the summary is gathered, not when it is typed; with no field
            // set, an empty string is reported.
            s.Set("showcaseTyped", nameField is null ? "" : nameField.text);
        };
        foreach (var b in buttons)
            b.clicked += m_OnClick;
        World.current.summary.contributors += m_Report;
    }

    /// <summary>
    /// Mirrors OnEnable, so the button list and the current world must still be the ones it
    /// subscribed to, or a handler stays attached.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var b in buttons)
            b.clicked -= m_OnClick;
        World.current.summary.contributors -= m_Report;
    }
}
