/*
 * Builds a full-screen overlay under one root object and moves its parts by the world's unscaled
 * clock. The constructor lays out every widget and hides the close button. The owner then calls
 * Countdown with the time left, which also advances the animation, and Finished once to change the
 * text and reveal the button. Pressing it only runs the callback given at construction, so taking
 * the card down is left to a call to Remove. Every later call checks that the root still exists
 * before touching a widget.
 */
using System.Globalization;
using System.Numerics;
using Bastionfall.Content.Templates.Screens;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Desktop;

/// <summary>
/// The full-screen sponsored card: a short showcase of the frost tower drawn with widgets, enemies
/// slowing as they pass it, a countdown, and a close button once the countdown is over.
/// </summary>
sealed class SponsoredCard
{
    const int k_SortOrder = 1000;
    const int k_Enemies = 4;
    static readonly Color s_Backdrop = new(0.03f, 0.04f, 0.07f, 0.96f);
    static readonly Color s_Frost = new(0.5f, 0.8f, 1f);
    static readonly Color s_Enemy = new(0.85f, 0.3f, 0.25f);

    readonly World m_World;
    readonly SceneObject m_Root;
    readonly UIText m_Countdown;
    readonly UIButton m_Close;
    readonly UIImage m_Orb;
    readonly UIImage m_Ring;
    readonly UIImage[] m_Enemies = new UIImage[k_Enemies];
    /// <summary>
    /// Minus one matches no clamped countdown value, so the first Countdown writes its text even at
    /// zero seconds.
    /// </summary>
    int m_ShownSeconds = -1;

    public SponsoredCard(World world, string adUnitId, Action close)
    {
        m_World = world;
        m_Root = ServiceWidgets.Overlay("Sponsored card", k_SortOrder, s_Backdrop);
        var t = m_Root.transform;

        var tag = ScreenParts.Text("Sponsored", t, "SPONSORED", 16f, TextAnchor.UpperLeft);
        tag.rect.Place(new Vector2(0f, 1f), new Vector2(24f, -18f), new Vector2(300f, 24f));
        tag.color = new Color(0.7f, 0.72f, 0.78f);
        var unit = ScreenParts.Text("Unit", t, adUnitId, 12f, TextAnchor.LowerLeft);
        unit.rect.Place(new Vector2(0f, 0f), new Vector2(24f, 14f), new Vector2(400f, 18f));
        unit.color = new Color(0.45f, 0.47f, 0.52f);

        var title = ScreenParts.Text("Title", t, "The Frost Tower", 44f, TextAnchor.MiddleCenter);
        title.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 60f));
        var line = ScreenParts.Text("Line", t, "Slows every enemy in its ring. Build one at the bend and watch them crawl.",
            20f, TextAnchor.MiddleCenter);
        line.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(900f, 30f));
        line.color = new Color(0.85f, 0.87f, 0.9f);

        // The showcase: a road, the tower beside it, its ring, and enemies walking through.
        var stage = ScreenParts.Image("Stage", t, new Color(0.16f, 0.3f, 0.17f));
        stage.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(640f, 260f));
        stage.cornerRadius = 12f;
        var road = ScreenParts.Image("Road", stage.transform, new Color(0.45f, 0.38f, 0.28f));
        road.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(640f, 50f));
        // Half its width, 110, is also the distance at which Animate turns an enemy frosty and the
        // point where Walk changes pace; change all three together.
        m_Ring = ScreenParts.Image("Ring", stage.transform, new Color(0.5f, 0.8f, 1f, 0.18f));
        m_Ring.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(220f, 220f));
        m_Ring.cornerRadius = 110f;
        var towerBase = ScreenParts.Image("Base", stage.transform, new Color(0.55f, 0.56f, 0.6f));
        towerBase.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(90f, 24f));
        towerBase.cornerRadius = 4f;
        var body = ScreenParts.Image("Body", stage.transform, new Color(0.7f, 0.72f, 0.78f));
        body.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 45f), new Vector2(56f, 70f));
        body.cornerRadius = 6f;
        var crown = ScreenParts.Image("Crown", stage.transform, new Color(0.35f, 0.55f, 0.75f));
        crown.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 86f), new Vector2(76f, 16f));
        crown.cornerRadius = 4f;
        m_Orb = ScreenParts.Image("Orb", stage.transform, s_Frost);
        m_Orb.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 112f), new Vector2(30f, 30f));
        m_Orb.cornerRadius = 15f;
        // Enemies are children of the stage, so their positions count from its centre. The zero
        // given here is replaced by the Animate call that ends the constructor.
        for (var i = 0; i < k_Enemies; i++)
        {
            m_Enemies[i] = ScreenParts.Image("Enemy " + i, stage.transform, s_Enemy);
            m_Enemies[i].rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
            m_Enemies[i].cornerRadius = 11f;
        }

        m_Countdown = ScreenParts.Text("Countdown", t, "", 24f, TextAnchor.MiddleCenter);
        m_Countdown.rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(600f, 34f));
        m_Countdown.color = ScreenParts.s_Accent;
        m_Close = ServiceWidgets.Button("Close", t, "Close  X", new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(120f, 40f), close);
        m_Close.sceneObject.SetActive(false);
        Animate();
    }

    public bool alive => EngineObject.IsAlive(m_Root);

    /// <summary>Seconds left before the reward; the text changes only when the whole second does.</summary>
    public void Countdown(float secondsLeft)
    {
        // Rounds up, so 4.2 seconds shows 5 and 0.3 still shows 1; zero appears only once no time
        // is left, and negative input is held there.
        var whole = (int)FloatMath.Ceiling(FloatMath.Max(0f, secondsLeft));
        if (whole != m_ShownSeconds && alive)
        {
            m_ShownSeconds = whole;
            m_Countdown.text = "Reward in " + whole.ToString(CultureInfo.InvariantCulture);
        }
        Animate();
    }

    /// <summary>The countdown is over: the reward is earned and the card may be closed.</summary>
    public void Finished()
    {
        if (!alive)
            return;
        m_Countdown.text = "Reward earned - close the card to claim it";
        m_Close.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Positions come from the clock alone, with nothing accumulated, so extra or skipped calls do
    /// not change the pace. Unscaled time keeps the card moving while game time is slowed or
    /// stopped.
    /// </summary>
    public void Animate()
    {
        if (!alive)
            return;
        var now = m_World.time.unscaledTime;
        m_Orb.rect.anchoredPosition = new Vector2(0f, 112f + 6f * FloatMath.Sin(now * 3f));
        // The ring's opacity swings between 0.08 and 0.20.
        var pulse = 0.14f + 0.06f * FloatMath.Sin(now * 2f);
        m_Ring.color = new Color(0.5f, 0.8f, 1f, pulse);
        for (var i = 0; i < k_Enemies; i++)
        {
            // Each enemy walks the road from left to right; inside the ring it walks at a third of the speed.
            var phase = (now * 0.18f + i / (float)k_Enemies) % 1f;
            // Maps the walk to -330 through 330, ten units past each edge of the 640-wide stage,
            // so the jump back to the start happens at the border. The middle third lands on -110
            // through 110, the ring's width.
            var x = Walk(phase) * 660f - 330f;
            var inRing = FloatMath.Abs(x) < 110f;
            m_Enemies[i].rect.anchoredPosition = new Vector2(x, -60f);
            m_Enemies[i].color = inRing ? s_Frost : s_Enemy;
        }
    }

    // Position along the road for a share of the walk, slower across the middle third.
    static float Walk(float phase)
    {
        // Each outer third takes 0.2 of the time and the middle one 0.6, hence a third of the
        // speed. Phase 0.1 gives 1/6 (x = -220) and 0.5 gives 1/2 (x = 0); the pieces meet at 1/3
        // and 2/3, so nothing jumps.
        const float outside = 0.2f, slowed = 1f - 2f * outside;
        if (phase < outside)
            return phase / outside * (1f / 3f);
        if (phase < outside + slowed)
            return 1f / 3f + (phase - outside) / slowed * (1f / 3f);
        return 2f / 3f + (phase - outside - slowed) / outside * (1f / 3f);
    }

    /// <summary>
    /// Does nothing when the root is already gone, whoever destroyed it.
    /// </summary>
    public void Remove()
    {
        if (alive)
            EngineObject.Destroy(m_Root);
    }
}
