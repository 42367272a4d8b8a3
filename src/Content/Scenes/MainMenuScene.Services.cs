/*
 * Adds the ad, share and push components to one holder object and builds the controls that call
 * them. The watch button calls RewardAds, which holds the claim canvas and the no-ad note so that
 * it can show or hide them, and the Claim button calls back into it. The components are created
 * first because the buttons bind to their methods.
 */
using System.Numerics;
using Bastionfall.Content.Templates.Screens;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Content.Scenes;

public static partial class MainMenuScene
{
    /// <summary>
    /// The title page's rewarded ad (the watch control and the note shown while no ad is ready)
    /// and share control, the reward-claim panel above the pages, and the push registration.
    /// </summary>
    static void Services(Transform parent, Market market, Core.UI.SimpleMainMenuPage title)
    {
        // The holder hangs from the parent and not from the title page, so hiding that page does
        // not deactivate these components.
        var holder = new SceneObject("Services", parent);
        var ads = holder.AddComponent<RewardAds>();
        var share = holder.AddComponent<ShareButton>();
        holder.AddComponent<Bildirim>();
        ads.m = market;

        var t = title.transform;
        var box = ScreenParts.Image("Sponsored", t, ScreenParts.s_Backdrop, 10f);
        // The box is 130 high around y = 40, so it ends at -25; the share button, 50 high around
        // -60, starts at -35, which leaves a gap of 10.
        box.rect.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 40f), new Vector2(360f, 130f));
        // The amounts here and in the claim text below are plain words; what is granted is decided
        // in RewardAds, so the three have to be changed together.
        var watch = ScreenParts.Button("Watch ad", box.transform, "Watch an ad: +100 cash, +1 energy", new Vector2(330f, 54f), ads.UserChoseToWatchAd, 19f);
        watch.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(330f, 54f));
        var noAd = ScreenParts.Text("No ad", box.transform, "No sponsored ad is ready right now.", 17f, TextAnchor.MiddleCenter, ScreenParts.s_Dim);
        noAd.rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(330f, 30f));
        ads.mainmenureklam = noAd.sceneObject;

        var shareButton = ScreenParts.Button("Share", t, "Share a screenshot", new Vector2(360f, 50f), share.ClickShareButton);
        shareButton.rect.Place(new Vector2(1f, 0.5f), new Vector2(-40f, -60f), new Vector2(360f, 50f));

        var claim = ScreenParts.Canvas("Reward claim", parent, 50);
        ScreenParts.Image("Dim", claim.transform, new Color(0f, 0f, 0f, 0.55f)).rect.Stretch();
        var panel = ScreenParts.Image("Box", claim.transform, ScreenParts.s_Panel, 12f);
        panel.rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 220f));
        var heading = ScreenParts.Text("Heading", panel.transform, "Reward earned", 34f, TextAnchor.MiddleCenter, ScreenParts.s_Accent);
        heading.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(480f, 46f));
        var body = ScreenParts.Text("Body", panel.transform, "Thanks for watching: 100 towercash and 1 energy are yours.", 19f, TextAnchor.MiddleCenter, ScreenParts.s_Dim);
        body.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(480f, 30f));
        var take = ScreenParts.Button("Claim", panel.transform, "Claim", new Vector2(220f, 56f), ads.ReklamOduluAl);
        take.rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(220f, 56f));
        // Hidden until RewardAds, which receives it on the next line, shows it.
        claim.SetActive(false);
        ads.reklam = claim;
    }
}
