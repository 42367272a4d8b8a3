/*
 * Checks when AddComponent hands out an earlier component again. A type that implements
 * IReusableComponent comes back after being destroyed on its own; one destroyed along with its
 * object, or of a plain type, does not. The tests step the world after Destroy before they look at
 * the result.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class ReusableComponentTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    sealed class Counter : Behaviour, IReusableComponent
    {
        public readonly List<string> steps = new();
        public int value = 7;

        protected internal override void OnCreate() => steps.Add("create");
        protected internal override void OnEnable() => steps.Add("enable");
        protected internal override void OnStart() => steps.Add("start");
        protected internal override void OnFrame() => steps.Add("frame");

        /// <summary>
        /// Puts back the fields this class adds. It has to run before OnCreate of the next life, or
        /// the create entry would be cleared with the old ones.
        /// </summary>
        public void ResetForReuse()
        {
            steps.Clear();
            value = 7;
        }
    }

    sealed class Plain : Behaviour
    {
    }

    [Fact]
    public void A_reusable_component_destroyed_on_its_own_comes_back_as_new_on_the_next_add()
    {
        var a = new SceneObject("A");
        var first = a.AddComponent<Counter>();
        // Both values are changed from their defaults, so the checks below can tell a renewed
        // component from one merely handed back.
        first.value = 99;
        first.enabled = false;
        EngineObject.Destroy(first);
        m_World.Step();
        Assert.True(first.isDestroyed);

        var b = new SceneObject("B");
        var again = b.AddComponent<Counter>();
        Assert.Same(first, again);
        Assert.True(EngineObject.IsAlive(again));
        Assert.Same(b, again.sceneObject);
        Assert.Same(b.transform, again.transform);
        Assert.True(again.enabled);
        Assert.Equal(7, again.value);
        Assert.Same(again, b.GetComponent<Counter>());
        Assert.Null(a.GetComponent<Counter>());

        m_World.Step();
        Assert.Equal(new[] { "create", "enable", "start", "frame" }, again.steps);
        // Only one Counter was destroyed and it is in use again, so this add has to make a new
        // one.
        Assert.NotSame(again, b.AddComponent<Counter>());
    }

    [Fact]
    public void Components_destroyed_with_their_object_and_plain_types_are_never_handed_out_again()
    {
        var a = new SceneObject("A");
        var withObject = a.AddComponent<Counter>();
        var plain = a.AddComponent<Plain>();
        m_World.Step();
        // Plain is destroyed on its own, so only its type keeps it from coming back, while the
        // Counter below goes with its object.
        EngineObject.Destroy(plain);
        m_World.Step();
        EngineObject.Destroy(a);
        m_World.Step();

        var b = new SceneObject("B");
        Assert.NotSame(withObject, b.AddComponent<Counter>());
        Assert.NotSame(plain, b.AddComponent<Plain>());
    }
}
