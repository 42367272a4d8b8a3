using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using System.Numerics;
using TowerDefense.Input;
using TowerDefense.UI;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>
/// The level's interface: the build sidebar with a button per tower and the start-waves button,
/// the hover description, the selected tower's panel, and the readouts, pause menu and end screen
/// (`LevelScreens`), all under one root made by the level's builder.
/// </summary>
public static class LevelHud
{
    public static void Build(Transform root)
    {
        root.sceneObject.AddComponent<HudLayer>();
        Sidebar(root);
        LevelScreens.Build(root);
    }

    /// <summary>The selected tower's panel: made by itself so the state machine can be handed it.</summary>
    public static TowerUI TowerPanel(Transform root)
    {
        var obj = new SceneObject("Tower panel", root);
        var ui = obj.AddComponent<TowerUI>();
        var canvas = new SceneObject("Panel", obj.transform);
        ui.canvas = canvas;
        ui.panelRectTransform = HudParts.Panel(canvas, 20);
        var info = canvas.AddComponent<TowerInfoDisplay>();
        info.towerName = HudParts.Text(canvas.transform, "Name", "", HudParts.s_Text, 20f);
        info.description = HudParts.Text(canvas.transform, "Description", "", HudParts.s_Dim, 14f);
        info.dps = HudParts.Text(canvas.transform, "DPS", "", HudParts.s_Dim, 15f);
        ui.towerInfoDisplay = info;
        ui.upgradeDescription = HudParts.Text(canvas.transform, "Upgrade description", "", new Color(0.7f, 0.9f, 1f), 12f);
        ui.upgradeButton = HudParts.Button(canvas.transform, "Upgrade", "Upgrade", 21);
        ui.upgradeButton.normalColor = new Color(0.16f, 0.34f, 0.22f, 0.95f);
        ui.upgradeButton.hoverColor = new Color(0.22f, 0.46f, 0.3f, 1f);
        info.upgradeCost = HudParts.Text(ui.upgradeButton.transform, "Cost", "", new Color(1f, 0.86f, 0.35f), 18f);
        ui.sellButton = HudParts.Button(canvas.transform, "Sell", "Sell", 21);
        ui.sellButton.normalColor = new Color(0.4f, 0.2f, 0.16f, 0.95f);
        ui.sellButton.hoverColor = new Color(0.55f, 0.28f, 0.22f, 1f);
        info.sellPrice = HudParts.Text(ui.sellButton.transform, "Value", "", new Color(1f, 0.86f, 0.35f), 18f);
        return ui;
    }

    /// <summary>The touch scheme's buttons beside the ghost: confirm and cancel, or cancel alone where it cannot go.</summary>
    public static MovingCanvas TouchButtons(Transform root, string name, TowerDefenseTouchInput touch, bool confirm)
    {
        var obj = new SceneObject(name, root);
        var moving = obj.AddComponent<MovingCanvas>();
        var canvas = new SceneObject("Buttons", obj.transform);
        moving.canvas = canvas;
        moving.offset = new Vector2(0f, 90f);
        var cancel = HudParts.Button(canvas.transform, "Cancel", "Cancel", 40);
        cancel.normalColor = new Color(0.5f, 0.18f, 0.15f, 0.95f);
        cancel.onClick += touch.Cancel;
        if (confirm)
        {
            var ok = HudParts.Button(canvas.transform, "Confirm", "Build", 40);
            ok.normalColor = new Color(0.16f, 0.42f, 0.22f, 0.95f);
            ok.onClick += touch.OnTowerPlacementConfirmation;
            moving.buttons = new[] { ok, cancel };
            moving.content = new Vector2(220f, 64f);
        }
        else
        {
            moving.buttons = new[] { cancel };
            moving.content = new Vector2(110f, 64f);
        }
        canvas.SetActive(false);
        return moving;
    }

    static void Sidebar(Transform root)
    {
        var obj = new SceneObject("Build sidebar", root);
        var sidebar = obj.AddComponent<BuildSidebar>();
        sidebar.towerSpawnButton = SpawnButtonTemplate();
        sidebar.startWaveButton = HudParts.Button(obj.transform, "Start waves", "Start waves", 10);
        sidebar.startWaveButton.normalColor = new Color(0.55f, 0.36f, 0.1f, 0.95f);
        sidebar.startWaveButton.hoverColor = new Color(0.7f, 0.46f, 0.14f, 1f);

        var hover = new SceneObject("Tower description", obj.transform);
        sidebar.hoverBox = HudParts.Box(hover, HudParts.s_Panel, 30);
        var info = hover.AddComponent<TowerInfoDisplay>();
        info.towerName = HudParts.Text(hover.transform, "Name", "", HudParts.s_Text, 18f);
        info.description = HudParts.Text(hover.transform, "Description", "", HudParts.s_Dim, 14f);
        info.dps = HudParts.Text(hover.transform, "DPS", "", HudParts.s_Dim, 15f);
        sidebar.hoverInfo = info;
        hover.SetActive(false);
    }

    static TowerSpawnButton SpawnButtonTemplate()
    {
        var t = SceneObject.CreateTemplate("Tower button");
        var spawn = t.AddComponent<TowerSpawnButton>();
        var button = HudParts.Button(t.transform, "Buy", "", 10);
        spawn.buyButton = button;
        button.dragReceiver = spawn;
        var icon = new SceneObject("Icon", t.transform);
        spawn.towerIcon = HudParts.Box(icon, Color.white, 11);
        spawn.nameText = HudParts.Text(t.transform, "Name", "", HudParts.s_Text, 17f);
        var coin = new SceneObject("Coin", t.transform);
        spawn.energyIcon = HudParts.Box(coin, spawn.energyDefaultColor, 12);
        spawn.buttonText = HudParts.Text(t.transform, "Cost", "", HudParts.s_Text, 17f);
        return spawn;
    }
}
