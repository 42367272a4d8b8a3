using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Content.Scenes;

/// <summary>
/// A menu-like screen holding the platform services on their own: the balances, the watch
/// element, the reward-claim panel and the share control, wired by name as a menu's controls are.
/// </summary>
public static class ServicesScene
{
    public const string k_Name = "Services";

    static readonly Color s_Panel = new(0.08f, 0.1f, 0.14f, 0.9f);
    static readonly Color s_Button = new(0.22f, 0.3f, 0.42f);
    static readonly Color s_Accent = new(0.95f, 0.75f, 0.3f);

    public static void Build(Scene scene)
    {
        var cameraObj = new SceneObject("Camera");
        cameraObj.transform.position = new Vector3(0f, 6f, -10f);
        cameraObj.transform.LookAt(Vector3.Zero);
        cameraObj.AddComponent<Engine.Rendering.Camera>();

        ProgressObjects.AddGameManager();
        var market = ProgressObjects.AddMarket();

        var canvas = new SceneObject("Interface");
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UIRect>();
        var c = canvas.transform;

        var title = Text("Title", c, "Bastionfall", 40f, TextAnchor.UpperLeft);
        title.rect.Place(new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(400f, 50f));

        // The balances, kept by the scene's market.
        var balances = Image("Balances", c, s_Panel);
        balances.rect.Place(new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(260f, 80f));
        balances.cornerRadius = 8f;
        Text("Cash caption", balances.transform, "Towercash", 20f, TextAnchor.MiddleLeft).rect.Place(new Vector2(0f, 1f), new Vector2(14f, -8f), new Vector2(130f, 30f));
        Text("Energy caption", balances.transform, "Energy", 20f, TextAnchor.MiddleLeft).rect.Place(new Vector2(0f, 1f), new Vector2(14f, -42f), new Vector2(130f, 30f));
        market.towercashtext = BalanceLabel("Towercash", -40f);
        market.energytext = BalanceLabel("Energy", -74f);

        var services = new SceneObject("Services");
        var ads = services.AddComponent<RewardAds>();
        var share = services.AddComponent<ShareButton>();
        services.AddComponent<Bildirim>();
        ads.m = market;

        // The menu's ad element: the watch control, hidden while an ad is ready to play.
        var watch = Image("Watch element", c, s_Panel);
        watch.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(460f, 70f));
        watch.cornerRadius = 8f;
        Button("Watch", watch.transform, "Watch an ad: +100 towercash, +1 energy", ads, nameof(RewardAds.UserChoseToWatchAd))
            .rect.Stretch(10f, 10f, 10f, 10f);
        ads.mainmenureklam = watch.sceneObject;

        // The reward-claim panel, shown once an ad's reward is earned.
        var claim = Image("Claim panel", c, s_Panel);
        claim.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(460f, 120f));
        claim.cornerRadius = 8f;
        var earned = Text("Earned", claim.transform, "Reward earned: 100 towercash and 1 energy", 20f, TextAnchor.MiddleCenter);
        earned.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(440f, 36f));
        earned.color = s_Accent;
        Button("Claim", claim.transform, "Claim", ads, nameof(RewardAds.ReklamOduluAl))
            .rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(180f, 44f));
        claim.sceneObject.SetActive(false);
        ads.reklam = claim.sceneObject;

        Button("Share", c, "Share", share, nameof(ShareButton.ClickShareButton))
            .rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(200f, 44f));
    }

    static Label BalanceLabel(string name, float y)
    {
        var label = new SceneObject(name + " balance").AddComponent<Label>();
        label.anchor = TextAnchor.UpperRight;
        label.position = new Vector2(-40f, y);
        label.fontSize = 22f;
        label.color = s_Accent;
        return label;
    }

    static UIImage Button(string name, Transform parent, string caption, EngineObject target, string method)
    {
        var box = Image(name, parent, s_Button);
        box.cornerRadius = 6f;
        var button = box.sceneObject.AddComponent<UIButton>();
        button.onClick.calls.Add(new WiredCall { target = target, method = method });
        Text("Caption", box.transform, caption, 20f, TextAnchor.MiddleCenter).rect.Stretch();
        return box;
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
