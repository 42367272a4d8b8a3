/*
 * Lays out one screen for the advertising reward, sharing and balances, without the menu's pages.
 * Build makes the game manager and market first, then the canvas, then a services object whose
 * components the buttons call. The market receives the balance labels, and RewardAds receives the
 * two objects it works with: the "no ad" note and the claim panel. Clicks travel by method name
 * through WiredCall, and the small helpers at the end create the widgets and leave their placing
 * to the caller.
 */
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
        // Parent of the title, the note, the panels and the buttons; the balance labels are roots
        // of their own and are placed through their own anchor.
        var c = canvas.transform;

        var title = Text("Title", c, "Bastionfall", 40f, TextAnchor.UpperLeft);
        title.rect.Place(new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(400f, 50f));

        // The balances, kept by the scene's market.
        BalanceLabel("Cash caption", "Towercash", -200f, -24f, Color.white);
        BalanceLabel("Energy caption", "Energy", -200f, -58f, Color.white);
        // Captions and values share the two rows at -24 and -58. The values lie nearer the right
        // edge, at -40 against -200, and start empty until something writes to them.
        market.towercashtext = BalanceLabel("Towercash", "", -40f, -24f, s_Accent);
        market.energytext = BalanceLabel("Energy", "", -40f, -58f, s_Accent);

        // Made before the buttons because each button needs its target component at hand.
        var services = new SceneObject("Services");
        var ads = services.AddComponent<RewardAds>();
        var share = services.AddComponent<ShareButton>();
        services.AddComponent<Bildirim>();
        ads.m = market;

        // The watch control, and the menu's ad element beside it: a note shown while no ad is ready.
        var watch = Image("Watch", c, s_Panel);
        watch.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(460f, 70f));
        watch.cornerRadius = 8f;
        // nameof ties the wired name to the real method, so a rename breaks the build and not the
        // click. The stretch leaves a 10-unit margin inside the panel.
        Button("Watch", watch.transform, "Watch an ad: +100 towercash, +1 energy", ads, nameof(RewardAds.UserChoseToWatchAd))
            .rect.Stretch(10f, 10f, 10f, 10f);
        var noAd = Text("No ad", c, "No sponsored ad is ready right now.", 18f, TextAnchor.MiddleCenter);
        noAd.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 45f), new Vector2(460f, 28f));
        noAd.color = new Color(0.8f, 0.8f, 0.85f);
        // The scene object is passed, not the text, so the whole note can be shown or hidden.
        // Unlike the claim panel it starts active.
        ads.mainmenureklam = noAd.sceneObject;

        // The reward-claim panel, shown once an ad's reward is earned.
        var claim = Image("Claim panel", c, s_Panel);
        claim.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(460f, 120f));
        claim.cornerRadius = 8f;
        var earned = Text("Earned", claim.transform, "Reward earned: 100 towercash and 1 energy", 20f, TextAnchor.MiddleCenter);
        earned.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(440f, 36f));
        earned.color = s_Accent;
        // The button is wired while its panel is still active; the panel is hidden only once its
        // contents are complete.
        Button("Claim", claim.transform, "Claim", ads, nameof(RewardAds.ReklamOduluAl))
            .rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(180f, 44f));
        claim.sceneObject.SetActive(false);
        ads.reklam = claim.sceneObject;

        Button("Share", c, "Share", share, nameof(ShareButton.ClickShareButton))
            .rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(200f, 44f));
    }

    /// <summary>
    /// Creates a root object. With the upper-right anchor, negative x moves the label left from the
    /// edge and negative y moves it down.
    /// </summary>
    static Label BalanceLabel(string name, string text, float x, float y, Color colour)
    {
        var label = new SceneObject(name).AddComponent<Label>();
        label.text = text;
        label.anchor = TextAnchor.UpperRight;
        label.position = new Vector2(x, y);
        label.fontSize = 22f;
        label.color = colour;
        return label;
    }

    /// <summary>
    /// Returns the background image and not the UIButton, because callers go on to place its rect.
    /// The target must have a method of the given name for the click to reach.
    /// </summary>
    static UIImage Button(string name, Transform parent, string caption, EngineObject target, string method)
    {
        var box = Image(name, parent, s_Button);
        box.cornerRadius = 6f;
        var button = box.sceneObject.AddComponent<UIButton>();
        button.onClick.calls.Add(new WiredCall { target = target, method = method });
        // A child stretched over the box, so the caption follows whatever size the caller gives
        // the button.
        Text("Caption", box.transform, caption, 20f, TextAnchor.MiddleCenter).rect.Stretch();
        return box;
    }

    /// <summary>
    /// Sets no position or size; the caller has to place the rect.
    /// </summary>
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
