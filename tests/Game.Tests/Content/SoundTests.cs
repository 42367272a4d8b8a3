/*
 * Checks the generated clips as raw samples, then checks that game events start the right ones.
 * The first class works on clips, sources and small fixtures, reading a source's clip, isPlaying
 * or playCount, or the samples that reach a recording output. The second loads a whole level scene
 * and gathers the names of the clips the mixer is playing while a tower is built, fires, hits and
 * is upgraded. Worlds are stepped by hand, so a sound expected straight after a call has to start
 * inside that call.
 */
using Bastionfall.Content.Scenes;
using Bastionfall.Content.Sounds;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Platform;
using Bastionfall.Game.Tests.Progress;
using Bastionfall.Game.Tests.Game.Level;
using Bastionfall.Game.Tests.Levels;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Towers;
using TowerDefense.UI.HUD;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

/// <summary>The generated sounds are sound, and a fight, a level and a button make them.</summary>
public sealed class SoundTests
{
    /// <summary>
    /// Hands out names rather than clips, so each case is listed by its effect; Named turns the
    /// name back into the clip. A new entry in GameSounds.all is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> effects => GameSounds.all.Select(c => new object[] { c.name });

    /// <summary>
    /// Single throws if two clips share a name, so names have to stay unique.
    /// </summary>
    static AudioClip Named(string name) => GameSounds.all.Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(effects))]
    public void Every_effect_is_audible_within_full_scale_and_starts_and_ends_in_silence(string name)
    {
        var clip = Named(name);
        Assert.InRange(clip.length, 0.05f, 4f);
        Assert.All(clip.samples, x => Assert.True(float.IsFinite(x) && FloatMath.Abs(x) <= 1f));
        Assert.True(clip.samples.Max(FloatMath.Abs) > 0.2f, "too quiet to hear");
        // No click at either end: the first and last frames are all but zero.
        Assert.InRange(clip.samples[0], -0.01f, 0.01f);
        Assert.InRange(clip.samples[^1], -0.01f, 0.01f);
    }

    [Fact]
    public void Music_loops_without_a_seam_and_is_quieter_than_the_effects()
    {
        foreach (var music in new[] { GameMusic.menu, GameMusic.level })
        {
            Assert.Equal(2, music.channels);
            Assert.True(music.length > 10f, $"{music.name} is {music.length} s");
            var s = music.samples;
            // The step across the loop point is no bigger than the steps inside the music.
            var largestStep = 0f;
            // Stereo samples alternate between the two channels, so the neighbour in the same
            // channel is two places back; comparing with i − 1 would measure the gap between left
            // and right.
            for (var i = 2; i < s.Length; i++)
                largestStep = FloatMath.Max(largestStep, FloatMath.Abs(s[i] - s[i - 2]));
            // The last frame is s[^2] and s[^1], and playback goes on from it to s[0] and s[1], so
            // each channel is compared with itself.
            Assert.True(FloatMath.Abs(s[0] - s[^2]) <= largestStep && FloatMath.Abs(s[1] - s[^1]) <= largestStep, music.name);
            Assert.True(s.Max(FloatMath.Abs) <= 0.45f, music.name);
        }
    }

    [Fact]
    public void Random_picks_of_sounds_leave_the_game_random_source_alone()
    {
        // Gives the next number from the game's random source in a world with a fixed seed, with
        // or without thirty picks before it. Had the picker drawn from that source, the picks
        // would have moved it on and the two results would differ.
        float Next(bool withSounds)
        {
            using var w = new GameTestWorld(seed: 9);
            var obj = new SceneObject("Shots");
            var picker = GameAudio.AddRandom(obj, GameAudio.fightGroup, false, 1f, GameSounds.laserShot, GameSounds.rocketShot,
                GameSounds.cannonShot);
            var heard = new HashSet<string>();
            if (withSounds)
            {
                for (var i = 0; i < 30; i++)
                {
                    picker.PlayRandomClip();
                    heard.Add(obj.GetComponent<AudioSource>().clip.name);
                }
                // Shows that the picks really vary; a picker stuck on one clip would pass the
                // comparison below without using any randomness.
                Assert.True(heard.Count > 1, "always the same clip");
            }
            return w.world.random.value;
        }

        Assert.Equal(Next(false), Next(true));
    }

    [Fact]
    public void A_click_wired_to_a_sound_plays_the_button_press_through_the_interface()
    {
        using var w = new GameTestWorld();
        var button = new SceneObject("Button");
        var onClick = new WiredEvent();
        var source = GameAudio.AttachToClick(onClick, button);
        // No frame is stepped after this, so the press has to start the sound by itself.
        onClick.Invoke();
        Assert.True(source.isPlaying);
        Assert.Same(GameSounds.buttonPress, source.clip);
        Assert.Same(GameAudio.interfaceGroup, source.outputGroup);
        // The interface is heard while the game is paused.
        Assert.False(GameAudio.interfaceGroup.pausedByGameTime);
        Assert.True(GameAudio.fightGroup.pausedByGameTime);
    }

    [Fact]
    public void The_volumes_the_game_manager_sets_are_what_is_heard()
    {
        using var w = new ProgressWorld();
        var heard = new RecordingAudioOutput();
        var p = w.world.platform;
        // Every service is carried over from the old platform except the audio output, which now
        // records what the mixer sends.
        w.world.platform = new PlatformServices
        {
            directories = p.directories, device = p.device, clock = p.clock, audio = heard, screenCapture = p.screenCapture,
            clipboard = p.clipboard, addressOpener = p.addressOpener,
        };
        // A constant 0.3 makes the mix easy to read: any sample will do, and two sources at full
        // volume add up to 0.6.
        var level = new AudioClip { name = "level", samples = Enumerable.Repeat(0.3f, 44100).ToArray() };
        var music = GameAudio.AddSource(new SceneObject("Music"), GameAudio.musicGroup, level);
        var click = GameAudio.AddSource(new SceneObject("Click"), GameAudio.interfaceGroup, level);
        music.loop = click.loop = true;
        var manager = ProgressObjects.AddGameManager();
        try
        {
            music.Play();
            click.Play();
            w.Step(2);
            Assert.Equal(0.6f, heard.samples[^1], 3); // both at full volume

            // The second value drives the effects and the third the music, so only the click is
            // left, at 0.3 × 0.2474 ≈ 0.074. The first value scales both, as the silence in the
            // next step shows.
            manager.SetVolumes(1f, 0.5f, 0f, false);
            w.Step(2);
            // Music off; the effects at the curve's half-way point, 10^(−12.127/20).
            Assert.Equal(0.3f * 0.2474f, heard.samples[^1], 3);

            manager.SetVolumes(0f, 1f, 1f, false);
            w.Step(2);
            Assert.Equal(0f, heard.samples[^1]);
        }
        finally
        {
            // The groups are reached through static members, so volumes left at zero could carry
            // over into later tests; this runs even when an assertion fails.
            manager.SetVolumes(1f, 1f, 1f, false);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_level_plays_its_fanfare(bool won)
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build();
        var sounds = LevelSounds.AddTo(null);
        w.Step();
        // Building has to end before either outcome. A win then comes from finishing the spawning
        // and a loss from killing the first base, and with no frame stepped afterwards the fanfare
        // has to start within that call.
        level.manager.BuildingCompleted();
        if (won)
            level.waves.FinishSpawning();
        else
            level.bases[0].Kill();
        Assert.True(sounds.outcomeSource.isPlaying);
        Assert.Same(won ? GameSounds.victory : GameSounds.defeat, sounds.outcomeSource.clip);
    }

    [Fact]
    public void Coins_ring_when_money_comes_in_once_for_a_burst_and_not_when_it_is_spent()
    {
        using var w = new GameTestWorld();
        LevelFixture.Build(configure: m => m.startingCurrency = 100);
        var sounds = LevelSounds.AddTo(null);
        w.Step();
        var money = LevelManager.instance.currency;

        // The opening 100 makes no sound of its own: the count is 1 only after this first payment.
        money.AddCurrency(5);
        Assert.Equal(1, sounds.coinSource.playCount);
        money.AddCurrency(5); // the same moment: one jingle
        money.TryPurchase(30);
        Assert.Equal(1, sounds.coinSource.playCount);
        // Moves the clock on, so the next payment counts as a new burst and rings again.
        w.StepBy(0.1f);
        money.AddCurrency(1);
        Assert.Equal(2, sounds.coinSource.playCount);
    }
}

/// <summary>Towers sound their shots and hits, and the dead their deaths, in a real fight.</summary>
public sealed class FightSoundTests : IDisposable
{
    readonly LevelSceneWorld m_W = new(seed: 4);

    public void Dispose() => m_W.Dispose();

    [Theory]
    [InlineData(MissileTower.k_Name, "Missile launch", "Missile hit")]
    [InlineData(Cannon.k_Name, "Cannon shot", "Cannon hit")]
    [InlineData(LaserTower.k_Name, "Laser shot", "Laser hit")]
    [InlineData(RocketPod.k_Name, "Rocket launch", "Rocket hit")]
    [InlineData(FrostTower.k_Name, "Frost pulse", "Frost hit")]
    [InlineData(SuperTower.k_Name, "Super shot", "Super hit")]
    public void A_tower_is_heard_building_firing_and_hitting(string towerName, string shot, string hit)
    {
        var built = m_W.Load();
        var tower = EngineObject.Instantiate(built.towers.Get(towerName));
        tower.Initialize(built.placementAreas["grid"], new IntVector2(2, 0));
        var heard = new HashSet<string>();
        // Adds what is playing at this moment. A clip is missed if it starts and ends between two
        // calls, so this runs inside the wait below and not once at the end.
        void Listen()
        {
            foreach (var s in SoundMixer.Of(m_W.world).playing)
                heard.Add(s.clip.name);
        }

        m_W.Step();
        Listen();
        LevelManager.instance.BuildingCompleted();
        // The result of the wait is not checked: after twenty seconds without both sounds, the
        // assertions below fail and name the one that is missing.
        m_W.StepUntil(() =>
        {
            Listen();
            return heard.Contains(shot) && heard.Contains(hit);
        }, 20f);

        Assert.Contains("Tower built", heard);
        Assert.Contains(shot, heard);
        Assert.Contains(hit, heard);
        Assert.Contains("Level music", heard);

        Assert.True(tower.UpgradeTower());
        m_W.Step();
        Listen();
        Assert.Contains("Upgrade", heard);
    }

    [Fact]
    public void Selling_a_tower_and_pressing_a_hud_button_are_heard()
    {
        var built = m_W.Load();
        var tower = EngineObject.Instantiate(built.towers.Get(Cannon.k_Name));
        tower.Initialize(built.placementAreas["grid"], new IntVector2(2, 0));
        m_W.Step();
        var found = new List<LevelSounds>();
        SceneObject.FindAll(found);
        // Single also proves that the level scene holds exactly one LevelSounds, so a sale cannot
        // ring twice.
        var sounds = Assert.Single(found);
        GameUI.instance.SelectTower(tower);
        GameUI.instance.SellSelectedTower();
        Assert.True(sounds.saleSource.isPlaying);

        var clicks = new List<ClickSound>();
        SceneObject.FindAll(clicks);
        // The tower panel's buttons act on a selection; with none, a sidebar or start button is the one to press.
        var button = clicks.First(c => c.GetComponentInParent<TowerUI>() is null);
        // Silent before the press, so the check after it can only be met by the press.
        Assert.False(button.source.isPlaying);
        button.GetComponent<Bastionfall.Engine.UI.UIButton>().Press();
        Assert.True(button.source.isPlaying);
    }
}
