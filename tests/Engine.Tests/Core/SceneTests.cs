/*
 * Exercises how a SceneManager registers, loads and unloads scenes inside a TestWorld. The
 * constructor clears the shared Journal and registers two scenes, so build index 0 is MainMenu
 * with one probed root and index 1 is Level1 with a root and a child. A test switches scenes
 * either at once with LoadNow or by asking with LoadScene or LoadSceneAsync, and those requests
 * take effect only as m_World.Step runs frames. Outcomes are read from the manager, from the
 * destroyed flags and from the order of the entries that probes leave in Journal.
 */
using System.Collections;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    readonly TestWorld m_World = new();
    SceneManager scenes => m_World.world.scenes;

    public SceneTests()
    {
        // Journal is static, so entries left by another test would end up in this one's order
        // checks.
        Journal.Clear();
        // The order of registration gives the build index, and tests that load by number rely on
        // MainMenu being 0 and Level1 being 1.
        scenes.Register("MainMenu", _ => new SceneObject("Menu").AddProbe());
        scenes.Register("Level1", _ =>
        {
            var manager = new SceneObject("Manager");
            manager.AddProbe();
            // Enemy sits under Manager, so it belongs to Level1 without being one of its roots.
            new SceneObject("Enemy", manager.transform).AddProbe();
        });
    }

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Scenes_are_known_by_name_and_by_build_order()
    {
        Assert.Equal(2, scenes.sceneCount);
        Assert.Equal(1, scenes.IndexOf("Level1"));
        Assert.Equal(-1, scenes.IndexOf("Nowhere"));

        var menu = scenes.LoadNow(0);
        Assert.Equal("MainMenu", scenes.activeSceneName);
        Assert.Equal(0, menu.buildIndex);
        Assert.Same(menu, scenes.activeScene);

        Assert.Equal("No scene named 'Nowhere' is registered. (Parameter 'name')",
            Assert.Throws<ArgumentException>(() => scenes.LoadScene("Nowhere")).Message);
        // Two scenes are registered, so 0 and 1 are valid and 2 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.LoadScene(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.LoadSceneAsync(-1));
        Assert.Equal("A scene named 'Level1' is already registered.",
            Assert.Throws<InvalidOperationException>(() => scenes.Register("Level1", _ => { })).Message);
        // The refused calls above must leave the active scene as it was.
        Assert.Equal("MainMenu", scenes.activeSceneName);
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_destroying_all_but_the_objects_kept_across_loads()
    {
        scenes.LoadNow("MainMenu");
        var menu = scenes.activeScene.roots[0];
        var services = new SceneObject("Services");
        var servicesProbe = services.AddProbe();
        var servicesChild = new SceneObject("ServicesChild", services.transform);
        EngineObject.KeepAcrossLoads(servicesChild.transform); // keeps the whole root
        m_World.Step();

        string sceneInLateStep = null;
        servicesProbe.whenFrame = p =>
        {
            // Services outlives the load, so a hook left in place would ask for Level1 again on
            // its next frame.
            p.whenFrame = null;
            scenes.LoadScene("Level1");
        };
        servicesProbe.whenLate = p =>
        {
            p.whenLate = null;
            sceneInLateStep = scenes.activeSceneName;
        };
        Journal.Clear();
        m_World.Step();

        // The load was asked for in the frame step, yet the late step of the same frame still sees
        // the old scene: the switch waits until the late steps are over.
        Assert.Equal("MainMenu", sceneInLateStep);
        Assert.Equal("Level1", scenes.activeSceneName);
        Assert.True(menu.isDestroyed);
        Assert.False(services.isDestroyed);
        Assert.True(services.activeInHierarchy);
        // SkipWhile drops the ordinary step entries before the unload. What remains shows the old
        // scene disabled and destroyed before anything new is created, and both new objects
        // created before either is enabled.
        Assert.Equal("Menu.disable Menu.destroyed Manager.create Enemy.create Manager.enable Enemy.enable",
            string.Join(" ", Journal.entries.SkipWhile(e => !e.StartsWith("Menu.disable", StringComparison.Ordinal))));

        Journal.Clear();
        m_World.Step();
        // Services comes first because it was being walked before Level1 brought in its objects.
        Assert.Equal(new[] { "Services", "Manager", "Enemy" }, Journal.Of("frame"));
        Assert.Equal(new[] { "Manager" }, scenes.activeScene.roots.Select(r => r.name));
        // Kept objects are listed in a loaded scene of their own, here at index 1, and not among
        // the active scene's roots.
        Assert.Contains(services, scenes.loadedScenes[1].roots);

        scenes.LoadScene(0);
        m_World.Step();
        Assert.Equal("MainMenu", scenes.activeSceneName);
        Assert.False(services.isDestroyed);
    }

    [Fact]
    public void Objects_destroyed_in_the_frame_go_before_the_new_scene_is_built()
    {
        scenes.LoadNow("MainMenu");
        var doomed = new SceneObject("Doomed");
        doomed.AddProbe();
        // A kept object survives the load itself, so only the explicit Destroy below can account
        // for its destroyed entry.
        EngineObject.KeepAcrossLoads(doomed);
        m_World.Step();
        Journal.Clear();

        EngineObject.Destroy(doomed);
        scenes.LoadScene("Level1");
        m_World.Step();

        var entries = Journal.entries;
        Assert.True(entries.IndexOf("Doomed.destroyed") < entries.IndexOf("Manager.create"));
    }

    [Fact]
    public void A_background_load_reports_rising_progress_and_is_done_once_the_scene_is_active()
    {
        scenes.LoadNow("MainMenu");
        var op = scenes.LoadSceneAsync("Level1");
        // Starts as null, so the later Assert.Same also fails if completed is never raised.
        var completedWith = (SceneLoadOperation)null;
        op.completed += o => completedWith = o;

        var seen = new List<(float progress, bool done, string scene)>();
        // The cap of ten frames makes a load that never finishes fail the assertion below instead
        // of hanging. Samples are taken before each step, so the finished state is not among them.
        for (var i = 0; i < 10 && !op.isDone; i++)
        {
            seen.Add((op.progress, op.isDone, scenes.activeSceneName));
            m_World.Step();
        }

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Level1", scenes.activeSceneName);
        Assert.Equal("Level1", op.sceneName);
        Assert.Same(op, completedWith);
        Assert.True(seen.Count >= 2);
        Assert.All(seen, s => Assert.False(s.done));
        Assert.All(seen, s => Assert.Equal("MainMenu", s.scene));
        // An unfinished load reports at most 0.9, and 1 is seen only once it is done. The check
        // for at least two samples gives the rising comparison below something to compare.
        Assert.All(seen, s => Assert.InRange(s.progress, 0f, 0.9f));
        for (var i = 1; i < seen.Count; i++)
            Assert.True(seen[i].progress > seen[i - 1].progress);
    }

    [Fact]
    public void Background_loads_asked_for_one_after_another_all_finish_in_that_order()
    {
        scenes.LoadNow("MainMenu");
        var first = scenes.LoadSceneAsync(1);
        // Asked for while the first load is still pending. The handlers note the active scene at
        // the moment of completion, so "Level1 in Level1" shows that Level1 really became active
        // before MainMenu replaced it.
        var second = scenes.LoadSceneAsync("MainMenu");
        var order = new List<string>();
        first.completed += o => order.Add(o.sceneName + " in " + scenes.activeSceneName);
        second.completed += o => order.Add(o.sceneName + " in " + scenes.activeSceneName);

        m_World.Step(12);

        Assert.True(first.isDone);
        Assert.True(second.isDone);
        Assert.Equal(new[] { "Level1 in Level1", "MainMenu in MainMenu" }, order);
    }

    sealed class Loader : Behaviour
    {
        public string sceneWhenDone;
        public int framesWaited;

        /// <summary>
        /// Yielding the operation suspends the routine until the load is done. The frame number is
        /// taken just before that, so the difference counts only the wait, and the scene name is
        /// read after the switch.
        /// </summary>
        public IEnumerator Load(string name)
        {
            var op = World.current.scenes.LoadSceneAsync(name);
            var start = Clock.frameCount;
            yield return op;
            framesWaited = Clock.frameCount - start;
            sceneWhenDone = World.current.scenes.activeSceneName;
        }
    }

    [Fact]
    public void A_coroutine_on_a_kept_object_can_wait_for_a_background_load()
    {
        scenes.LoadNow("MainMenu");
        var loading = new SceneObject("LoadingScreen");
        // Loading Level1 destroys what is not kept, and the routine's owner has to outlive the
        // switch for the results to be written.
        EngineObject.KeepAcrossLoads(loading);
        var loader = loading.AddComponent<Loader>();
        loader.StartRoutine(loader.Load("Level1"));

        m_World.Step(8);

        Assert.Equal("Level1", loader.sceneWhenDone);
        // At least 2 shows that the wait really spans frames; 8 is the number of frames stepped.
        Assert.InRange(loader.framesWaited, 2, 8);
    }

    [Fact]
    public void Objects_a_scene_builder_puts_under_kept_objects_are_created_with_the_scene()
    {
        var kept = new SceneObject("Kept");
        EngineObject.KeepAcrossLoads(kept);
        // The builder covers three places an object can end up: a plain root of the new scene, a
        // child of an object kept earlier, and a root that is itself kept while the scene is still
        // being built.
        scenes.Register("Extra", _ =>
        {
            new SceneObject("Own").AddProbe();
            new SceneObject("UnderKept", kept.transform).AddProbe();
            var manager = new SceneObject("KeptByBuilder");
            manager.AddProbe();
            EngineObject.KeepAcrossLoads(manager);
        });
        scenes.LoadScene("Extra");
        // The load comes at the end of the first step, and the second gives the new objects a
        // frame in which to start.
        m_World.Step(2);

        Assert.Equal(new[] { "Own", "UnderKept", "KeptByBuilder" }, Journal.Of("create"));
        Assert.Equal(new[] { "Own", "UnderKept", "KeptByBuilder" }, Journal.Of("start"));
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        scenes.LoadNow("MainMenu");
        SceneObject debris = null;
        var menuProbe = scenes.activeScene.roots[0].GetComponent<Probe>();
        // This runs while MainMenu is being torn down, so Debris is born in the middle of the
        // unload and must not slip into Level1.
        menuProbe.whenDestroyed = _ =>
        {
            debris = new SceneObject("Debris");
            debris.AddProbe();
        };
        scenes.LoadScene("Level1");
        m_World.Step();
        // Clearing after the load leaves only the following frame in the journal, where surviving
        // debris would show a frame entry.
        Journal.Clear();
        m_World.Step();

        Assert.NotNull(debris);
        Assert.True(debris.isDestroyed);
        Assert.DoesNotContain("Debris.frame", Journal.entries);
        Assert.DoesNotContain(debris, scenes.activeScene.roots);
    }

    [Fact]
    public void Only_root_objects_of_a_scene_are_its_roots_and_kept_objects_move_to_their_own_scene()
    {
        scenes.LoadNow("Level1");
        var manager = scenes.activeScene.roots.Single();
        Assert.Equal("Level1", manager.scene.name);
        // A child reports the scene of its root, before and after the root is moved by
        // KeepAcrossLoads.
        Assert.Same(manager.scene, manager.transform.GetChild(0).sceneObject.scene);

        EngineObject.KeepAcrossLoads(manager);
        Assert.Empty(scenes.activeScene.roots);
        Assert.NotEqual("Level1", manager.scene.name);
        Assert.Same(manager.scene, manager.transform.GetChild(0).sceneObject.scene);
    }

    sealed class FailsOnCreate : Behaviour
    {
        protected internal override void OnCreate()
        {
            base.OnCreate();
            throw new InvalidOperationException("a collider too large to place");
        }
    }

    /// <summary>
    /// Makes one sound object first, so there is something to clean up, then fails in one of two
    /// ways: the builder itself throws, or a behaviour it added throws from OnCreate.
    /// </summary>
    static void Broken(Scene scene, bool inBuilder)
    {
        new SceneObject("Half made").AddProbe();
        if (inBuilder)
            throw new OutOfMemoryException("a grid too large to make");
        new SceneObject("Fails").AddComponent<FailsOnCreate>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_whose_build_throws_gives_way_to_the_safe_scene_and_leaves_nothing_behind(bool inBuilder)
    {
        scenes.Register("Broken", scene => Broken(scene, inBuilder));
        scenes.safeScene = "MainMenu";
        using var log = Log.Capture();

        // With a safe scene set, the caller gets no exception; LoadNow returns the safe scene in
        // place of the one asked for.
        var scene = scenes.LoadNow("Broken");

        Assert.Equal("MainMenu", scene.name);
        Assert.Same(scene, scenes.activeScene);
        Assert.Equal(new[] { "Menu" }, scene.roots.Select(r => r.name));
        Assert.Contains("The scene \"Broken\" could not be built; going back to \"MainMenu\".", log.Messages(LogLevel.Error));

        // The same from a load at the end of a frame.
        scenes.LoadScene("Broken");
        m_World.Step();
        Assert.Equal("MainMenu", scenes.activeSceneName);
    }

    [Fact]
    public void Without_a_safe_scene_the_fault_of_a_build_goes_to_the_caller()
    {
        scenes.Register("Broken", scene => Broken(scene, inBuilder: false));
        // No safeScene is set in this test, so the exception thrown in OnCreate reaches the caller
        // of LoadNow with its own type.
        Assert.Throws<InvalidOperationException>(() => scenes.LoadNow("Broken"));
    }
}
