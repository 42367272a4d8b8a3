/*
 * Covers who holds the registered slot of Singleton and PersistentSingleton: the first component
 * created takes it, later ones remove themselves, and destruction frees it. The slot belongs to
 * the current GameTestWorld, so creating, switching or disposing worlds changes what instance
 * returns. Destruction is deferred, so tests call Step, or load a scene, before checking what is
 * gone.
 */
using Bastionfall.Engine;
using Core.Utilities;
using Xunit;

namespace Bastionfall.Game.Tests.Core.Utilities;

public sealed class SingletonTests
{
    sealed class Solo : Singleton<Solo>
    {
    }

    sealed class Lasting : PersistentSingleton<Lasting>
    {
    }

    [Fact]
    public void First_created_stays_registered_and_the_duplicate_removes_its_whole_object()
    {
        using var w = new GameTestWorld();
        var first = new SceneObject("first").AddComponent<Solo>();
        var secondObject = new SceneObject("second");
        secondObject.AddComponent<Solo>();
        // The child holds no singleton itself; it shows that the duplicate takes its whole object
        // with it and not just the component.
        var bystander = new SceneObject("child of second", secondObject.transform);

        Assert.Same(first, Solo.instance);
        w.Step();

        Assert.True(secondObject.isDestroyed);
        Assert.True(bystander.isDestroyed);
        Assert.Same(first, Solo.instance);
        Assert.True(Solo.instanceExists);
    }

    [Fact]
    public void Destroying_the_registered_one_clears_the_slot_for_a_newcomer()
    {
        using var w = new GameTestWorld();
        var first = new SceneObject("first").AddComponent<Solo>();
        EngineObject.Destroy(first.sceneObject);
        // Destroy only marks the object, so the slot stays taken until Step ends the frame. A
        // newcomer created before that would still meet a registered instance.
        Assert.True(Solo.instanceExists); // until the end of the frame
        w.Step();

        Assert.False(Solo.instanceExists);
        Assert.Null(Solo.instance);
        var next = new SceneObject("next").AddComponent<Solo>();
        Assert.Same(next, Solo.instance);
    }

    [Fact]
    public void A_singleton_of_a_previous_test_world_does_not_leak()
    {
        using (var w = new GameTestWorld())
            new SceneObject("old").AddComponent<Solo>();
        // The first world was disposed with its singleton still registered, so an empty slot here
        // proves that the registration went with it.
        using var fresh = new GameTestWorld();
        Assert.False(Solo.instanceExists);
    }

    [Fact]
    public void Each_world_has_its_own_singleton_and_disposing_it_takes_even_a_kept_one_along()
    {
        // Both worlds are held open together and disposed by hand, because the order of switching
        // and disposal is what is being tested.
        var a = new GameTestWorld();
        var ofA = new SceneObject("a").AddComponent<Lasting>();
        // Creating a world also makes it current, so the next lookup finds the empty slot of b and
        // not ofA.
        var b = new GameTestWorld();
        Assert.Null(Lasting.instance);
        var ofB = new SceneObject("b").AddComponent<Lasting>();
        Assert.Same(ofB, Lasting.instance); // not a duplicate of a's

        a.world.MakeCurrent();
        Assert.Same(ofA, Lasting.instance);
        a.Dispose();
        Assert.True(ofA.isDestroyed);

        // Made current explicitly after a is gone; disposing a must not have disturbed b's
        // registration.
        b.world.MakeCurrent();
        Assert.Same(ofB, Lasting.instance);
        b.Dispose();
        using var fresh = new GameTestWorld();
        Assert.False(Lasting.instanceExists);
    }

    [Fact]
    public void Persistent_singleton_survives_a_scene_load_and_its_duplicate_does_not()
    {
        using var w = new GameTestWorld();
        // The scene builder does nothing, so whatever is alive after the load was carried over and
        // not rebuilt.
        w.world.scenes.Register("A", _ => { });
        var kept = new SceneObject("kept").AddComponent<Lasting>();
        w.world.scenes.LoadNow("A");
        Assert.True(EngineObject.IsAlive(kept));
        Assert.Same(kept, Lasting.instance);

        // A duplicate on a child object must not carry its root (other scene content) across loads.
        var root = new SceneObject("menu root");
        new SceneObject("duplicate", root.transform).AddComponent<Lasting>();
        w.Step();
        w.world.scenes.LoadNow("A");
        // The duplicate sits on a child and goes away in the Step, while its root is ordinary
        // scene content and must fall to the load. Had the duplicate marked its root as kept, the
        // root would still be alive here.
        Assert.True(root.isDestroyed);
        Assert.Same(kept, Lasting.instance);
    }
}
