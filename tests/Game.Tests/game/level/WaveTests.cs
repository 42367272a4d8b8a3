/*
 * Checks when waves spawn, hand over and complete, and how that drives the level's state, by
 * stepping a simulated game clock. A typical test builds a level with WaveFixture, starts it
 * through StartWaves, steps the world and then compares the recorded spawns and events with the
 * delays it asked for. Waves that start on creation skip StartWaves, as they already run when
 * Build returns. Times are measured from the start and given a slack, since things happen on
 * frames and not at exact moments.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Level;
using Xunit;
using static Bastionfall.Game.Tests.Game.Level.WaveFixture;

namespace Bastionfall.Game.Tests.Game.Level;

public sealed class WaveTests : IDisposable
{
    const float k_Frame = GameTestWorld.k_Frame;
    /// <summary>
    /// A delay is noticed on the first frame at or after its end, so it can run over by up to one
    /// frame; the extra millisecond takes up float rounding.
    /// </summary>
    const float k_Slack = k_Frame + 1e-3f;

    /// <summary>
    /// Made before the test body runs, so the world is there when Build creates its objects. xUnit
    /// makes a new instance of the class for each test, so no two share it.
    /// </summary>
    readonly GameTestWorld m_Tw = new(seed: 9);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>Starts the waves between two frames and returns the game time they started at.</summary>
    float StartWaves(WaveFixture level)
    {
        level.manager.BuildingCompleted();
        return Clock.time;
    }

    [Fact]
    public void Delays_2_0_0_3_spawn_at_2_s_three_in_one_frame_then_3_s_later_and_complete_with_the_last()
    {
        var level = Build(false, false, Plain(2f, 0f, 0f, 3f));
        var wave = level.waves.waves[0];
        var t0 = StartWaves(level);
        // No frame has the number -1, so the comparison below fails if the event never comes.
        var completedAt = -1;
        wave.waveCompleted += () => completedAt = Clock.frameCount;

        m_Tw.StepSeconds(6f);

        Assert.Equal(4, level.spawns.Count);
        Assert.InRange(level.spawns[0].time - t0, 2f, 2f + k_Slack);
        // A delay of 0 after the first spawn adds no wait, so the second and third agents come in
        // the frame of the first.
        Assert.Equal(level.spawns[0].frame, level.spawns[1].frame);
        Assert.Equal(level.spawns[0].frame, level.spawns[2].frame);
        Assert.InRange(level.spawns[3].time - level.spawns[2].time, 3f, 3f + k_Slack);
        Assert.Equal(level.spawns[3].frame, completedAt);
        Assert.Equal(new[] { "wave 1", "wave 1 completed", "spawning completed" }, level.events);
        // Not Win yet, because the four agents are still alive.
        Assert.Equal(LevelState.AllEnemiesSpawned, level.manager.levelState);
        Assert.Equal(4, level.manager.numberOfEnemies);
    }

    [Fact]
    public void A_first_delay_of_0_spawns_after_a_tenth_of_a_second_not_in_the_start_frame()
    {
        var level = Build(false, false, Plain(0f));
        var t0 = StartWaves(level);

        m_Tw.Step();
        Assert.Empty(level.spawns);

        m_Tw.StepSeconds(0.5f);
        var spawn = Assert.Single(level.spawns);
        // A first delay of 0 is not taken literally: the spawn waits for 0.1 s, plus at most the
        // slack.
        Assert.InRange(spawn.time - t0, 0.1f, 0.1f + k_Slack);
    }

    [Fact]
    public void Agents_enter_at_their_node_facing_its_way_initialised_and_counted()
    {
        var level = Build(false, false, Plain(0.5f));
        StartWaves(level);
        m_Tw.StepSeconds(1f);

        var agent = Assert.Single(level.Agents());
        Assert.Equal(level.start.transform.position, agent.transform.position);
        // The dot product of two equal rotations is 1. The node is turned by 90 degrees, so an
        // agent left unturned would give about 0.707 and fail.
        Assert.True(Quaternion.Dot(level.start.transform.rotation, agent.transform.rotation) > 0.9999f);
        Assert.Same(level.start, agent.currentNode);
        Assert.True(agent.navMeshNavMeshAgent.enabled);
        Assert.Equal(agent.configuration.maxHealth, agent.configuration.currentHealth);
        Assert.Equal(1, level.manager.numberOfEnemies);
    }

    [Fact]
    public void A_timed_wave_hands_over_at_its_time_and_goes_on_spawning_in_the_background()
    {
        // Spawns at 1, 5, 10, 15 s; the wave hands over at 10 s.
        var level = Build(false, false, Timed(10f, 1f, 4f, 5f, 5f), Plain(2f));
        var first = (TimedWave)level.waves.waves[0];
        var t0 = StartWaves(level);

        m_Tw.StepSeconds(9.9f);
        Assert.Equal(1, level.waves.waveNumber);
        // 9.9 s of 10 s is 0.99. The lower bound leaves room for frame rounding, the upper one
        // shows that the wave has not yet handed over.
        Assert.InRange(level.waves.waveProgress, 0.98f, 0.995f);

        m_Tw.StepSeconds(0.2f);
        Assert.Equal(2, level.waves.waveNumber);
        // The first wave still has a spawn to come at 15 s, but its progress follows its time and
        // is full.
        Assert.Equal(1f, first.progress);

        // Brings the total to 16.1 s, past the last timed spawn at 15 s.
        m_Tw.StepSeconds(6f);
        var times = level.spawns.Select(s => s.time - t0).ToArray();
        Assert.Equal(5, times.Length);
        // 1, 5 and 10 from the timed wave; the next wave's own spawn 2 s after it took over (it may count the
        // frame it started in); the last timed one at 15.
        Assert.InRange(times[0], 1f, 1f + k_Slack);
        // The upper bound grows with each spawn of the timed wave, since each delay may run over
        // by a frame and the overruns add up.
        Assert.InRange(times[1], 5f, 5f + 2 * k_Slack);
        Assert.InRange(times[2], 10f, 10f + 3 * k_Slack);
        Assert.InRange(times[3], 12f - k_Slack, 12f + 2 * k_Slack);
        Assert.InRange(times[4], 15f, 15f + 4 * k_Slack);
        Assert.Equal(new[] { "wave 1", "wave 1 completed", "wave 2", "wave 2 completed", "spawning completed" },
            level.events);
    }

    [Fact]
    public void Three_waves_number_themselves_as_they_start_and_spawning_completes_once()
    {
        var level = Build(false, false, Plain(0.5f), Plain(0.5f, 0.5f), Plain(0.5f));
        var numbers = new List<int>();
        // Reads the number inside the handler, which shows that it is already the new one when the
        // event is raised.
        level.waves.waveChanged += () => numbers.Add(level.waves.waveNumber);
        var completed = 0;
        level.waves.spawningCompleted += () => completed++;
        Assert.Equal(3, level.waves.totalWaves);

        StartWaves(level);
        m_Tw.StepSeconds(4f);

        Assert.Equal(new[] { 1, 2, 3 }, numbers);
        Assert.Equal(1, completed);
        // The number stays at the last wave after the end and does not run on to 4.
        Assert.Equal(3, level.waves.waveNumber);
        Assert.Equal(1f, level.waves.waveProgress);
        Assert.Equal(4, level.spawns.Count);
    }

    [Fact]
    public void A_plain_waves_progress_is_the_share_spawned()
    {
        var level = Build(false, false, Plain(1f, 1f, 1f, 1f));
        Assert.Equal(0f, level.waves.waveProgress);
        StartWaves(level);
        var seen = new List<float> { level.waves.waveProgress };
        for (var i = 0; i < 4; i++)
        {
            // One frame more than the delay lets exactly one spawn through per round, so the
            // shares go 1/4, 2/4, 3/4, 4/4.
            m_Tw.StepSeconds(1f + k_Frame);
            seen.Add(level.waves.waveProgress);
        }
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, seen);
    }

    [Fact]
    public void A_timed_waves_progress_is_the_share_of_its_time_and_stays_full_once_it_is_over()
    {
        // The only spawn comes at 0.5 s, so a share of spawns would already be 1 at the first
        // check; the share of time is 1/4 there and 3/4 at 3 s.
        var level = Build(false, false, Timed(4f, 0.5f));
        var wave = level.waves.waves[0];
        Assert.Equal(0f, wave.progress);
        StartWaves(level);

        m_Tw.StepSeconds(1f);
        Assert.InRange(level.waves.waveProgress, 0.24f, 0.26f);
        m_Tw.StepSeconds(2f);
        Assert.InRange(level.waves.waveProgress, 0.74f, 0.76f);
        m_Tw.StepSeconds(2f);
        Assert.Contains("spawning completed", level.events);
        Assert.Equal(1f, level.waves.waveProgress);
    }

    [Fact]
    public void An_empty_wave_completes_at_once_and_the_next_starts_in_the_same_frame()
    {
        using var log = Log.Capture();
        var level = Build(false, false, Plain(), Plain(0.5f));
        StartWaves(level);

        Assert.True(log.Contains(LogLevel.Warning, "[LEVEL] Empty Wave"));
        // No frame has been stepped since the start, so the hand-over from the empty wave took
        // place within the call that started the waves.
        Assert.Equal(2, level.waves.waveNumber);
        Assert.Equal(1f, level.waves.waves[0].progress);
        m_Tw.StepSeconds(1f);
        Assert.Single(level.spawns);
        Assert.Equal(LevelState.AllEnemiesSpawned, level.manager.levelState);
    }

    [Fact]
    public void Waves_started_on_creation_are_not_started_again_by_the_level()
    {
        var level = Build(true, false, Plain(0.5f, 0.5f), Plain(0.5f));
        // The fixture's handlers are attached before the level is switched on, so the start of
        // wave 1 is already recorded here.
        Assert.Equal(new[] { "wave 1" }, level.events);

        // After 0.6 s the first agent is out and wave 1 is still running. A restart at this point
        // would show as a second "wave 1" or as extra spawns.
        m_Tw.StepSeconds(0.6f);
        level.manager.BuildingCompleted();
        m_Tw.StepSeconds(3f);

        Assert.Equal(3, level.spawns.Count);
        Assert.Equal(new[] { "wave 1", "wave 1 completed", "wave 2", "wave 2 completed", "spawning completed" },
            level.events);
    }

    [Fact]
    public void Stopped_game_time_freezes_spawning()
    {
        var level = Build(false, false, Plain(1f));
        StartWaves(level);
        Clock.timeScale = 0f;
        // Frames go on while game time stands still, so this tells waiting by game time from
        // waiting by frames.
        for (var i = 0; i < 200; i++)
            m_Tw.Step();
        Assert.Empty(level.spawns);

        Clock.timeScale = 1f;
        m_Tw.StepSeconds(1.1f);
        Assert.Single(level.spawns);
    }

    [Fact]
    public void Spawned_agents_come_from_the_pools_and_killing_the_last_one_wins()
    {
        // The pool manager has to exist before the first spawn, as the agents are expected to be
        // its children.
        new SceneObject("pools").AddComponent<PoolManager>();
        var level = Build(false, true, Plain(0.5f, 0f));
        StartWaves(level);
        m_Tw.StepSeconds(1f);

        var agents = level.Agents();
        Assert.Equal(2, agents.Count);
        Assert.All(agents, a => Assert.Same(PoolManager.instance.transform, a.transform.parent));
        Assert.Equal(LevelState.AllEnemiesSpawned, level.manager.levelState);

        // Both agents are out by now, so the last kill leaves nothing alive and nothing to come,
        // which is what wins the level.
        foreach (var a in agents)
            a.Kill();
        Assert.Equal(LevelState.Win, level.manager.levelState);
        Assert.Empty(level.Agents());
    }

    [Fact]
    public void A_template_that_gives_no_copy_uses_the_instruction_up()
    {
        var level = Build(false, false, Plain(0.5f, 0.5f));
        // Works after Build because the spawn instructions hold this same agentType object and
        // read the prefab from it when they spawn.
        level.agentType.agentPrefab = null;
        StartWaves(level);
        m_Tw.StepSeconds(2f);

        Assert.Empty(level.spawns);
        Assert.Contains("wave 1 completed", level.events);
        // No enemy was ever counted, so the level is won as soon as the spawning is over.
        Assert.Equal(LevelState.Win, level.manager.levelState);
    }
    [Fact]
    public void Waves_started_on_creation_put_the_level_into_its_waves_phase()
    {
        var level = Build(true, false, Plain(0.5f));
        // Checked before any step: switching the level on is enough to change its state.
        Assert.Equal(LevelState.SpawningEnemies, level.manager.levelState);

        // Income runs as in any waves phase.
        level.manager.currencyGainer.Initialize(level.manager.currency, 5, 1f);
        // 1.1 s takes in one gain of 5 and ends before a second; the spawn at 0.5 s falls within
        // it too.
        m_Tw.StepSeconds(1.1f);
        Assert.Equal(5, level.manager.currency.currentCurrency);
        Assert.Single(level.spawns);
        Assert.Equal(LevelState.AllEnemiesSpawned, level.manager.levelState);
    }

    [Fact]
    public void Waves_started_on_creation_without_any_wave_win_the_level()
    {
        using var log = Log.Capture();
        var level = Build(true, false);
        Assert.Equal(LevelState.Win, level.manager.levelState);
    }

    [Theory]
    // the timed last wave hands over at 1 s; its spawns come at 0.5 s and then after the given gaps
    [InlineData(new[] { 0.5f, 2f })]
    [InlineData(new[] { 0.5f, 0.25f, 3f })]
    public void A_timed_last_wave_is_not_won_before_all_its_spawns(float[] delays)
    {
        // With 0.5 and 2 the spawns come at 0.5 s and 2.5 s, so at the hand-over at 1 s no enemy
        // is alive and one is still to come.
        var level = Build(false, false, Timed(1f, delays));
        StartWaves(level);
        // Counted here and not through the fixture's list, which grows only when the number of
        // living enemies goes above the spawns recorded.
        var spawned = new HashSet<Agent>();
        var spawnedAtWin = -1;
        level.manager.levelCompleted += () => spawnedAtWin = spawned.Count;

        // Kill each enemy as soon as it comes, so none is alive when the wave hands over.
        var end = Clock.time + delays.Sum() + 1f;
        while (Clock.time < end)
        {
            m_Tw.Step();
            // Add runs in the filter, before Kill, so the set already holds the agent whose death
            // wins the level. It also returns false for an agent seen before, which keeps each
            // from being counted twice.
            foreach (var a in level.Agents().Where(a => !a.isDead && spawned.Add(a)))
                a.Kill();
        }

        Assert.Equal(delays.Length, spawned.Count);
        Assert.Equal(delays.Length, spawnedAtWin);
        Assert.Equal(LevelState.Win, level.manager.levelState);
        Assert.Equal("spawning completed", level.events[^1]);
    }

    [Fact]
    public void An_earlier_timed_wave_still_spawning_holds_spawning_complete_back()
    {
        // The timed wave hands over at 1 s and spawns again at 4 s; the plain wave is done at 1.5 s.
        var level = Build(false, false, Timed(1f, 0.5f, 3.5f), Plain(0.5f));
        StartWaves(level);

        m_Tw.StepSeconds(2f);
        // One from the timed wave at 0.5 s and one from the plain wave at about 1.5 s.
        Assert.Equal(2, level.spawns.Count);
        Assert.DoesNotContain("spawning completed", level.events);
        Assert.Equal(LevelState.SpawningEnemies, level.manager.levelState);

        // Brings the total to 4.2 s, just past the timed wave's last spawn.
        m_Tw.StepSeconds(2.2f);
        Assert.Equal(3, level.spawns.Count);
        Assert.Equal("spawning completed", level.events[^1]);
        Assert.Equal(LevelState.AllEnemiesSpawned, level.manager.levelState);
    }
}
