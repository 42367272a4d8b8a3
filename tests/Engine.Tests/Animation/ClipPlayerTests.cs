/*
 * Plays keyed animation clips on a small object tree and checks the values, events and end state
 * they produce. The constructor builds a root with the ClipPlayer and an EndCounter, and a child
 * named Panel whose position and alpha the clips address by that name. Tests start a clip with
 * Play, move time through the TestWorld, then read the panel and the calls recorded by EndCounter.
 */
using Bastionfall.Engine.Animation;
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// scene objects are made.
    /// </summary>
    readonly TestWorld m_World = new();
    readonly ClipPlayer m_Player;
    readonly UIRect m_Panel;
    readonly UIGroup m_Group;
    readonly EndCounter m_Ends;

    /// <summary>
    /// Clip events find these methods by name on the player's own object, and the list records the
    /// order and number of calls.
    /// </summary>
    public sealed class EndCounter : Behaviour
    {
        public readonly List<string> calls = new();

        public void ShowEnd() => calls.Add("ShowEnd");

        public void HideEnd() => calls.Add("HideEnd");
    }

    public ClipPlayerTests()
    {
        var root = new SceneObject("Build info");
        m_Player = root.AddComponent<ClipPlayer>();
        m_Ends = root.AddComponent<EndCounter>();
        var panel = new SceneObject("Panel", root.transform);
        m_Panel = panel.AddComponent<UIRect>();
        m_Group = panel.AddComponent<UIGroup>();
        m_Player.clips.Add(new AnimationClip("Show", 0.5f)
            .Key("Panel", ClipProperty.AnchoredX, (0f, -200f), (0.5f, 0f))
            .Key("Panel", ClipProperty.GroupAlpha, (0f, 0f), (0.25f, 1f))
            .Event(0.5f, nameof(EndCounter.ShowEnd)));
        m_Player.clips.Add(new AnimationClip("Hide", 0.5f)
            .Key("Panel", ClipProperty.AnchoredX, (0f, 0f), (0.5f, -200f))
            .Event(0.5f, nameof(EndCounter.HideEnd)));
    }

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_clip_played_by_name_keys_its_properties_over_game_time_and_raises_its_end_event_once()
    {
        var ended = new List<string>();
        m_Player.clipEnded += ended.Add;
        var state = m_Player.Play("Show");
        // Play applies the first keys at once, before any time has passed.
        Assert.Equal(-200f, m_Panel.anchoredPosition.X);
        Assert.Equal(0f, state.normalizedTime);

        m_World.StepSeconds(0.25f);
        // Halfway through 0.5 s the position is midway from -200 to 0, while alpha has already
        // reached its last key at 0.25 s.
        Assert.Equal(-100f, m_Panel.anchoredPosition.X, 2);
        Assert.Equal(1f, m_Group.alpha, 3);
        Assert.True(m_Player.isPlaying);

        // This goes to 0.75 s, past the end: the clip holds its last values and its event fires
        // once.
        m_World.StepSeconds(0.5f);
        Assert.Equal(0f, m_Panel.anchoredPosition.X);
        Assert.Equal(1f, state.normalizedTime);
        Assert.False(m_Player.isPlaying);
        Assert.Equal(new[] { "ShowEnd" }, m_Ends.calls);
        Assert.Equal(new[] { "Show" }, ended);
    }

    [Fact]
    public void Jumping_to_the_end_samples_there_at_once_and_playing_another_clip_stops_the_first()
    {
        m_Player.Play("Hide");
        m_World.StepSeconds(0.1f);
        var show = m_Player.Play("Show");
        // Setting the time writes the sampled values immediately, so the panel is at 0 without a
        // step.
        show.normalizedTime = 1f;
        Assert.Equal(0f, m_Panel.anchoredPosition.X);
        Assert.False(m_Player["Hide"].playing);

        m_World.StepSeconds(1f);
        Assert.Equal(0f, m_Panel.anchoredPosition.X);
        // Hide was stopped after 0.1 s, so its end event must not arrive even when its full length
        // has passed.
        Assert.DoesNotContain("HideEnd", m_Ends.calls);
    }

    [Fact]
    public void Stopped_game_time_stops_a_clip_unless_it_runs_in_real_time()
    {
        m_World.world.time.timeScale = 0f;
        m_Player.Play("Show");
        m_World.Step(30);
        Assert.Equal(-200f, m_Panel.anchoredPosition.X);

        // The switch acts on the clip already playing, which goes on from where the stopped time
        // left it.
        m_Player.unscaledTime = true;
        m_World.Step(30);
        Assert.Equal(0f, m_Panel.anchoredPosition.X);
        Assert.Equal(new[] { "ShowEnd" }, m_Ends.calls);
    }

    [Fact]
    public void A_looping_clip_wraps_and_fires_its_events_every_turn_and_an_unknown_name_plays_nothing()
    {
        var pulse = new AnimationClip("Pulse", 0.2f) { loop = true }
            .Key("", ClipProperty.ScaleX, (0f, 1f), (0.2f, 2f))
            .Event(0.2f, nameof(EndCounter.ShowEnd));
        m_Player.clips.Add(pulse);
        m_Player.Play("Pulse");
        // 0.5 s is two turns of 0.2 s and half of a third, so the event at the end of the clip has
        // fired twice.
        m_World.StepSeconds(0.5f);

        Assert.True(m_Player.isPlaying);
        Assert.Equal(2, m_Ends.calls.Count);
        Assert.Null(m_Player.Play("Nope"));
        Assert.Null(m_Player["Nope"]);
    }
}
