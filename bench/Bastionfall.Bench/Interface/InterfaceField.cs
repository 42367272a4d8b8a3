using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Bench.Interface;

/// <summary>
/// A level's interface, about sixty widgets: a sidebar of ten tower buttons (each a button image,
/// an icon, a name and a cost), a selected tower's panel (texts, a wrapped description, upgrade
/// and sell buttons, a health fill) and a readout across the top, on a 1280×720 screen. Each frame
/// the mouse moves across the sidebar, so hovers change and hit tests run as a player's would.
/// </summary>
public sealed class InterfaceField : IDisposable
{
    public readonly World world;
    readonly Vector2[] m_Path;
    readonly string[] m_Money;
    readonly UIText m_MoneyText;
    int m_Step;

    public int widgets => UISystem.Of(world).drawItems.Length;

    public InterfaceField()
    {
        world = new World(seed: 3);
        world.scenes.NewEmptyScene("Interface bench");
        world.input.screenWidth = 1280;
        world.input.screenHeight = 720;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UIRect>();

        var sidebar = Image("Sidebar", canvas.transform);
        sidebar.rect.Place(new Vector2(1f, 1f), new Vector2(-10f, -70f), new Vector2(220f, 10f));
        var column = sidebar.sceneObject.AddComponent<UIColumnLayout>();
        column.paddingTop = column.paddingBottom = column.paddingLeft = column.paddingRight = 8f;
        column.spacing = 6f;
        column.fitContent = true;
        for (var i = 0; i < 10; i++)
        {
            var button = Image("Tower " + i, sidebar.transform);
            button.rect.sizeDelta = new Vector2(204f, 52f);
            button.sceneObject.AddComponent<UIButton>().interactable = i % 3 != 0;
            var icon = Image("Icon", button.transform);
            icon.rect.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(40f, 40f));
            icon.pointerTarget = false;
            Text("Name", button.transform, "Tower " + i, 18f).rect.Stretch(52f, 0f, 50f, 0f);
            var cost = Text("Cost", button.transform, (100 + 25 * i).ToString(), 16f);
            cost.alignment = TextAnchor.MiddleRight;
            cost.rect.Stretch(52f, 0f, 8f, 0f);
        }

        var panel = Image("Tower panel", canvas.transform);
        panel.rect.Place(new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(320f, 230f));
        Text("Title", panel.transform, "Frost Tower", 22f).rect.Place(new Vector2(0f, 1f), new Vector2(12f, -8f), new Vector2(296f, 28f));
        var about = Text("Description", panel.transform,
            "Slows every enemy in its range; upgrades widen the range and deepen the slow.", 15f);
        about.wrap = true;
        about.rect.Place(new Vector2(0f, 1f), new Vector2(12f, -40f), new Vector2(296f, 60f));
        Text("Damage", panel.transform, "12.50 DPS", 16f).rect.Place(new Vector2(0f, 1f), new Vector2(12f, -104f), new Vector2(296f, 22f));
        var health = Image("Health", panel.transform);
        health.fillAmount = 0.6f;
        health.rect.Place(new Vector2(0f, 1f), new Vector2(12f, -132f), new Vector2(296f, 8f));
        foreach (var (name, x) in new[] { ("Upgrade 150", 12f), ("Sell 75", 166f) })
        {
            var b = Image(name, panel.transform);
            b.rect.Place(new Vector2(0f, 0f), new Vector2(x, 12f), new Vector2(142f, 44f));
            b.sceneObject.AddComponent<UIButton>();
            Text("Label", b.transform, name, 18f).rect.Stretch();
        }

        var readout = Image("Readout", canvas.transform);
        readout.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(460f, 40f));
        var row = readout.sceneObject.AddComponent<UIRowLayout>();
        row.spacing = 12f;
        row.childAlignment = TextAnchor.MiddleCenter;
        foreach (var part in new[] { "Money 250", "Wave 3 / 10", "Lives 20" })
        {
            var t = Text(part, readout.transform, part, 18f);
            m_MoneyText ??= t;
            t.rect.sizeDelta = new Vector2(140f, 36f);
            var icon = Image("Icon", t.transform);
            icon.rect.Place(new Vector2(0f, 0.5f), new Vector2(-18f, 0f), new Vector2(16f, 16f));
        }
        var close = Image("Close", panel.transform);
        close.rect.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(24f, 24f));
        close.sceneObject.AddComponent<UIButton>();
        Text("X", close.transform, "×", 18f).rect.Stretch();
        Image("Portrait", panel.transform).rect.Place(new Vector2(1f, 1f), new Vector2(-40f, -6f), new Vector2(24f, 24f));

        // The readout's texts made up front: what is measured is the interface, not number formatting.
        m_Money = new string[64];
        for (var i = 0; i < m_Money.Length; i++)
            m_Money[i] = "Money " + (250 + i * 5);

        // Down the sidebar and back, and out over the world now and then.
        m_Path = new Vector2[120];
        for (var i = 0; i < m_Path.Length; i++)
        {
            var t = i / (float)(m_Path.Length - 1);
            m_Path[i] = i % 20 == 0 ? new Vector2(600f, 300f) : new Vector2(1160f, 650f - 560f * FloatMath.Abs(2f * t - 1f));
        }
        for (var i = 0; i < 200; i++)
            Frame();
    }

    /// <summary>One frame: the mouse moves, the interface takes the pointer, behaviours run, the layout is handed to drawing.</summary>
    public float Frame(bool moneyChanges = false)
    {
        if (moneyChanges)
            m_MoneyText.text = m_Money[m_Step % m_Money.Length];
        var input = world.input;
        input.NextFrame();
        input.MoveMouse(m_Path[m_Step++ % m_Path.Length]);
        world.Frame(1f / 60f);
        // What a host reads to draw: every item, its rectangle and its glyphs.
        var ui = UISystem.Of(world);
        var sum = 0f;
        foreach (ref readonly var item in ui.drawItems)
        {
            sum += item.rect.x + item.alpha;
            if (item.widget is UIText text)
                sum += text.layout.glyphCount;
        }
        return sum;
    }

    static UIImage Image(string name, Transform parent) => new SceneObject(name, parent).AddComponent<UIImage>();

    static UIText Text(string name, Transform parent, string text, float size)
    {
        var t = new SceneObject(name, parent).AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleLeft;
        return t;
    }

    public void Dispose() => world.Dispose();
}
