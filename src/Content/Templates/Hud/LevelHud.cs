using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Animation;
using Bastionfall.Engine.UI;
using TowerDefense.Input;
using TowerDefense.UI;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>
/// The level's interface on the engine's widgets: the build sidebar with a button per tower, the
/// start-waves button and the hover description, the selected tower's panel, the panel of the
/// tower being built, the touch scheme's buttons, and the readouts, pause menu and end screen
/// (`LevelScreens`), all under one root made by the level's builder. Sizes are interface units (pixels at scale 1).
/// </summary>
public static class LevelHud
{
    static readonly Color s_UpgradeColor = new(0.16f, 0.34f, 0.22f, 0.95f);
    static readonly Color s_UpgradeHover = new(0.22f, 0.46f, 0.3f, 1f);
    static readonly Color s_SellColor = new(0.4f, 0.2f, 0.16f, 0.95f);
    static readonly Color s_SellHover = new(0.55f, 0.28f, 0.22f, 1f);

    public static void Build(Transform root)
    {
        Sidebar(root);
        LevelScreens.Build(root);
    }

    /// <summary>The selected tower's panel: a canvas that follows the tower, made by itself so the state machine can be handed it.</summary>
    public static TowerUI TowerPanel(Transform root)
    {
        var obj = new SceneObject("Tower panel", root);
        var canvas = HudParts.Canvas(obj, 20);
        // Off until a tower is shown: without its tower it would be a screen canvas.
        canvas.enabled = false;
        obj.AddComponent<UIImage>().color = HudParts.s_Panel;
        var ui = obj.AddComponent<TowerUI>();
        ui.panelRectTransform = obj.GetComponent<UIRect>();
        ui.panelRectTransform.sizeDelta = new Vector2(300f, 168f);
        var info = obj.AddComponent<TowerInfoDisplay>();
        var t = obj.transform;
        info.towerName = HudParts.Text(t, "Name", "", HudParts.s_Text, 20f, TextAnchor.UpperLeft);
        info.towerName.rect.TopLeft(12f, 8f, 276f, 26f);
        info.description = HudParts.Text(t, "Description", "", HudParts.s_Dim, 14f, TextAnchor.UpperLeft);
        info.description.wrap = true;
        info.description.rect.TopLeft(12f, 38f, 276f, 36f);
        info.dps = HudParts.Text(t, "DPS", "", HudParts.s_Dim, 15f, TextAnchor.UpperLeft);
        info.dps.rect.TopLeft(12f, 76f, 276f, 20f);
        ui.towerInfoDisplay = info;
        ui.upgradeDescription = HudParts.Text(t, "Upgrade description", "", new Color(0.7f, 0.9f, 1f), 12f, TextAnchor.UpperLeft);
        ui.upgradeDescription.rect.TopLeft(12f, 100f, 276f, 16f);

        ui.upgradeButton = HudParts.Button(t, "Upgrade", "Upgrade", s_UpgradeColor, s_UpgradeHover);
        ui.upgradeButton.rect.Place(Vector2.Zero, new Vector2(12f, 10f), new Vector2(132f, 40f));
        HudParts.OnClick(ui.upgradeButton, ui, nameof(TowerUI.UpgradeButtonClick));
        info.upgradeCost = Price(ui.upgradeButton.transform, "Cost");
        ui.sellButton = HudParts.Button(t, "Sell", "Sell", s_SellColor, s_SellHover);
        ui.sellButton.rect.Place(Vector2.Zero, new Vector2(156f, 10f), new Vector2(132f, 40f));
        HudParts.OnClick(ui.sellButton, ui, nameof(TowerUI.SellButtonClick));
        info.sellPrice = Price(ui.sellButton.transform, "Value");
        return ui;
    }

    /// <summary>
    /// The panel of the tower being built, at the bottom left: it slides up and fades in when a
    /// placement starts and back out when it ends. It never takes the pointer, so a ghost can go
    /// under it.
    /// </summary>
    public static BuildInfoUI BuildInfo(Transform root)
    {
        var obj = new SceneObject("Build info", root);
        HudParts.Canvas(obj, 15).enabled = false;
        var panel = HudParts.Image(obj.transform, "Panel", HudParts.s_Panel);
        panel.rect.Place(Vector2.Zero, new Vector2(12f, 12f), new Vector2(300f, 104f));
        var group = panel.sceneObject.AddComponent<UIGroup>();
        group.blocksPointer = false;
        var p = panel.transform;
        var info = obj.AddComponent<TowerInfoDisplay>();
        info.towerName = HudParts.Text(p, "Name", "", HudParts.s_Text, 20f, TextAnchor.UpperLeft);
        info.towerName.rect.TopLeft(12f, 8f, 276f, 26f);
        info.description = HudParts.Text(p, "Description", "", HudParts.s_Dim, 14f, TextAnchor.UpperLeft);
        info.description.wrap = true;
        info.description.rect.TopLeft(12f, 36f, 276f, 20f);
        info.dps = HudParts.Text(p, "DPS", "", HudParts.s_Dim, 15f, TextAnchor.UpperLeft);
        info.dps.rect.TopLeft(12f, 58f, 276f, 20f);
        HudParts.Text(p, "Hint", "Click to build; right click or Escape to cancel", HudParts.s_Dim, 12f, TextAnchor.UpperLeft)
            .rect.TopLeft(12f, 82f, 276f, 16f);

        var texts = obj.AddComponent<TowerUI>();
        texts.followsSelection = false;
        texts.towerInfoDisplay = info;

        var player = obj.AddComponent<ClipPlayer>();
        // Real time: a placement cancelled by pausing still slides away.
        player.unscaledTime = true;
        player.clips.Add(new AnimationClip("Show", 0.2f)
            .Key("Panel", ClipProperty.GroupAlpha, (0f, 0f), (0.2f, 1f))
            .Key("Panel", ClipProperty.AnchoredY, (0f, -24f), (0.2f, 12f))
            .Event(0.2f, nameof(BuildInfoUI.ShowEnd)));
        player.clips.Add(new AnimationClip("Hide", 0.15f)
            .Key("Panel", ClipProperty.GroupAlpha, (0f, 1f), (0.15f, 0f))
            .Key("Panel", ClipProperty.AnchoredY, (0f, 12f), (0.15f, -24f))
            .Event(0.15f, nameof(BuildInfoUI.HideEnd)));
        var build = obj.AddComponent<BuildInfoUI>();
        build.anim = player;
        return build;
    }

    /// <summary>The touch scheme's buttons beside the ghost: confirm and cancel, or cancel alone where it cannot go.</summary>
    public static MovingCanvas TouchButtons(Transform root, string name, TowerDefenseTouchInput touch, bool confirm)
    {
        var obj = new SceneObject(name, root);
        HudParts.Canvas(obj, 40).enabled = false;
        var moving = obj.AddComponent<MovingCanvas>();
        moving.offset = new Vector2(0f, 90f);
        var content = HudParts.Rect(obj.transform, "Buttons");
        content.Place(Vector2.Zero, Vector2.Zero, new Vector2(confirm ? 220f : 106f, 64f));
        var row = content.sceneObject.AddComponent<UIRowLayout>();
        row.spacing = 8f;
        row.expandChildren = true;
        moving.content = content;
        if (confirm)
        {
            var ok = HudParts.Button(content.transform, "Confirm", "Build", new Color(0.16f, 0.42f, 0.22f, 0.95f),
                new Color(0.22f, 0.55f, 0.3f, 1f));
            ok.rect.sizeDelta = new Vector2(106f, 64f);
            HudParts.OnClick(ok, touch, nameof(TowerDefenseTouchInput.OnTowerPlacementConfirmation));
        }
        var cancel = HudParts.Button(content.transform, "Cancel", "Cancel", new Color(0.5f, 0.18f, 0.15f, 0.95f),
            new Color(0.64f, 0.24f, 0.2f, 1f));
        cancel.rect.sizeDelta = new Vector2(106f, 64f);
        HudParts.OnClick(cancel, touch, nameof(TowerDefenseTouchInput.Cancel));
        return moving;
    }

    static void Sidebar(Transform root)
    {
        var obj = new SceneObject("Build sidebar", root);
        HudParts.Canvas(obj, 10);
        var column = HudParts.Rect(obj.transform, "Tower buttons");
        column.Place(Vector2.One, new Vector2(-12f, -12f), new Vector2(210f, 0f));
        var layout = column.sceneObject.AddComponent<UIColumnLayout>();
        layout.spacing = 6f;
        layout.fitContent = true;
        var sidebar = column.sceneObject.AddComponent<BuildSidebar>();
        sidebar.towerSpawnButton = SpawnButtonTemplate();

        sidebar.startWaveButton = HudParts.Button(obj.transform, "Start waves", "Start waves", new Color(0.55f, 0.36f, 0.1f, 0.95f),
            new Color(0.7f, 0.46f, 0.14f, 1f), TextAnchor.MiddleCenter);
        sidebar.startWaveButton.rect.Place(new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(210f, 56f));
        HudParts.OnClick(sidebar.startWaveButton, sidebar, nameof(BuildSidebar.StartWaveButtonPressed));

        // Last, so it is drawn over the buttons; it never takes the pointer from them.
        var hover = HudParts.Image(obj.transform, "Tower description", HudParts.s_Panel);
        hover.rect.sizeDelta = new Vector2(300f, 84f);
        hover.sceneObject.AddComponent<UIGroup>().blocksPointer = false;
        var info = hover.sceneObject.AddComponent<TowerInfoDisplay>();
        var h = hover.transform;
        info.towerName = HudParts.Text(h, "Name", "", HudParts.s_Text, 18f, TextAnchor.UpperLeft);
        info.towerName.rect.TopLeft(10f, 8f, 280f, 22f);
        info.description = HudParts.Text(h, "Description", "", HudParts.s_Dim, 14f, TextAnchor.UpperLeft);
        info.description.rect.TopLeft(10f, 34f, 280f, 20f);
        info.dps = HudParts.Text(h, "DPS", "", HudParts.s_Dim, 15f, TextAnchor.UpperLeft);
        info.dps.rect.TopLeft(10f, 56f, 280f, 20f);
        sidebar.hoverPanel = hover.rect;
        sidebar.hoverInfo = info;
    }

    /// <summary>One buy button: the icon square on the left, the name above the coin and cost on its right.</summary>
    static TowerSpawnButton SpawnButtonTemplate()
    {
        var t = SceneObject.CreateTemplate("Tower button");
        t.AddComponent<UIRect>().sizeDelta = new Vector2(210f, 62f);
        t.AddComponent<UIImage>();
        var button = t.AddComponent<UIButton>();
        HudParts.Looks(button, HudParts.s_Button, HudParts.s_ButtonHover, HudParts.s_ButtonPressed, HudParts.s_ButtonDisabled);
        var spawn = t.AddComponent<TowerSpawnButton>();
        spawn.buyButton = button;
        HudParts.OnClick(button, spawn, nameof(TowerSpawnButton.OnClick));

        spawn.towerIcon = HudParts.Decoration(t.transform, "Icon", Color.white);
        spawn.towerIcon.preserveAspect = true;
        spawn.towerIcon.rect.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(54f, 54f));
        spawn.nameText = HudParts.Text(t.transform, "Name", "", HudParts.s_Text, 17f);
        spawn.nameText.rect.Stretch(70f, 31f, 6f, 4f);
        spawn.energyIcon = HudParts.Decoration(t.transform, "Coin", spawn.energyDefaultColor);
        spawn.energyIcon.cornerRadius = 5.5f;
        spawn.energyIcon.rect.Place(Vector2.Zero, new Vector2(70f, 11f), new Vector2(11f, 11f));
        spawn.buttonText = HudParts.Text(t.transform, "Cost", "", spawn.energyDefaultColor, 17f);
        spawn.buttonText.rect.Stretch(88f, 4f, 6f, 31f);
        return spawn;
    }

    static UIText Price(Transform button, string name)
    {
        var price = HudParts.Text(button, name, "", HudParts.s_Gold, 18f, TextAnchor.MiddleRight);
        price.rect.Stretch(10f, 0f, 10f, 0f);
        return price;
    }
}
