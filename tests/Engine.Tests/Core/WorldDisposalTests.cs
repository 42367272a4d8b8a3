/*
 * Checks what disposing a world takes down and what it leaves alone: scene objects, systems,
 * per-world values, the data folder and the current world. The tests build worlds through
 * TestWorld, or World directly when the host supplies the folder, dispose them, then inspect
 * objects and paths captured beforehand. Creating a world makes it current, and s_Note.value
 * follows the current world, so the order of creating, switching and disposing matters.
 */
using Bastionfall.Engine.Platform;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class WorldDisposalTests
{
    sealed class CountingSystem : EngineSystem
    {
        public int disposed;
        public override void Dispose() => disposed++;
    }

    /// <summary>
    /// One static slot shared by the tests, with a separate value per world: value goes through the
    /// current world, while Get names the world to read.
    /// </summary>
    static readonly WorldLocal<string> s_Note = new();

    [Fact]
    public void Disposing_destroys_every_object_kept_ones_too_with_their_steps()
    {
        Journal.Clear();
        var t = new TestWorld();
        t.world.scenes.Register("Next", _ => { });
        var kept = new SceneObject("kept");
        kept.AddComponent<Probe>();
        EngineObject.KeepAcrossLoads(kept);
        t.world.scenes.LoadNow("Next");
        var plain = new SceneObject("plain");
        plain.AddComponent<Probe>();
        var child = new SceneObject("child", plain.transform);
        child.AddComponent<Probe>();
        var asleep = new SceneObject("asleep");
        // Switched off before the Probe is added, so that Probe never becomes active. The object
        // is still destroyed with the world, but it adds nothing to the expected journal entries.
        asleep.SetActive(false);
        asleep.AddComponent<Probe>();
        t.Step();
        // Drops what the load and the step wrote, leaving only the entries made by disposal. The
        // expected order puts the loaded scene's objects first, parent before child, and the kept
        // object last although it was made first.
        Journal.Clear();

        t.Dispose();

        Assert.Equal(new[] { "plain", "child", "kept" }, Journal.Of("disable"));
        Assert.Equal(new[] { "plain", "child", "kept" }, Journal.Of("destroyed"));
        Assert.All(new[] { kept, plain, child, asleep }, o => Assert.True(o.isDestroyed));
        Assert.False(World.exists);
    }

    [Fact]
    public void A_disposed_world_and_a_new_one_share_no_slot_system_object_or_folder()
    {
        var first = new TestWorld();
        s_Note.value = "first";
        var system = new CountingSystem();
        first.world.AddSystem(system);
        var oldObject = new SceneObject("old");
        // Read before disposal, because the path is needed afterwards to show that the folder is
        // gone.
        var oldFolder = first.world.platform.directories.data;
        File.WriteAllText(Path.Combine(oldFolder, "save"), "first world's");
        first.Dispose();

        Assert.Equal(1, system.disposed);
        Assert.Null(first.world.GetSystem<CountingSystem>());
        Assert.Null(s_Note.Get(first.world));
        Assert.False(Directory.Exists(oldFolder));

        using var second = new TestWorld();
        Assert.Null(s_Note.value);
        Assert.Null(second.world.GetSystem<CountingSystem>());
        Assert.True(oldObject.isDestroyed);
        Assert.Empty(second.world.scenes.activeScene.roots);
        var newFolder = second.world.platform.directories.data;
        Assert.NotEqual(oldFolder, newFolder);
        Assert.Empty(Directory.GetFiles(newFolder));
    }

    [Fact]
    public void Each_world_keeps_its_own_slot_values_and_disposing_one_leaves_the_other_current()
    {
        using var a = new TestWorld();
        s_Note.value = "a";
        var b = new TestWorld();
        s_Note.value = "b";
        Assert.Equal("a", s_Note.Get(a.world));

        // Creating b made it current, so a must be made current again before b goes; otherwise
        // this would test disposing the current world.
        a.world.MakeCurrent();
        b.Dispose();
        Assert.Same(a.world, World.current);
        Assert.Equal("a", s_Note.value);
    }

    [Fact]
    public void A_folder_the_host_gave_is_left_alone()
    {
        // A fresh GUID in the name keeps runs from sharing a folder. The world must not delete it,
        // so the finally block does.
        var folder = Path.Combine(Path.GetTempPath(), "bastionfall-given-" + Guid.NewGuid().ToString("N"));
        try
        {
            var w = new World { platform = QuietPlatform.Create(folder) };
            File.WriteAllText(Path.Combine(w.platform.directories.data, "save"), "kept");
            w.Dispose();
            Assert.True(File.Exists(Path.Combine(folder, "save")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
