using System.Numerics;
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Engine.Tests.Physics;

public sealed class BroadPhaseTests : IDisposable
{
    readonly TestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// A jumble of shapes of every size, some far enough apart to share grid buckets, some too
    /// big for the grid: the step must find exactly the touching pairs a test of all pairs finds.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_step_finds_exactly_the_pairs_that_touch(int seed)
    {
        var rng = new Random(seed);
        var shared = new List<string>();
        var colliders = new List<Collider>();
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

        for (var i = 0; i < 240; i++)
        {
            var o = new SceneObject($"o{i}");
            // Clusters repeated 512 units apart (the grid's wrap-around) and along a line.
            var cluster = rng.Next(4);
            o.transform.position = new Vector3(cluster * 512f + R(-12f, 12f), R(-2f, 2f), R(-12f, 12f));
            o.transform.rotation = MathUtil.Euler(R(0f, 360f), R(0f, 360f), R(0f, 360f));
            Collider c;
            switch (rng.Next(3))
            {
                case 0:
                    var s = o.AddComponent<SphereCollider>();
                    s.radius = R(0.1f, 3f);
                    c = s;
                    break;
                case 1:
                    var cap = o.AddComponent<CapsuleCollider>();
                    cap.radius = R(0.1f, 1f);
                    cap.height = R(0.5f, 6f);
                    cap.axis = rng.Next(3);
                    c = cap;
                    break;
                default:
                    var b = o.AddComponent<BoxCollider>();
                    b.size = new Vector3(R(0.1f, 4f), R(0f, 4f), R(0.1f, 4f));
                    c = b;
                    break;
            }
            c.isTrigger = rng.Next(3) == 0;
            if (rng.Next(2) == 0)
                o.AddComponent<Body>().isKinematic = true;
            o.AddComponent<ContactLog>().shared = shared;
            colliders.Add(c);
        }
        // Too big for the grid: a ground under everything, and a long moving bar.
        var ground = new SceneObject("ground");
        ground.transform.position = new Vector3(700f, -2.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 40f);
        ground.AddComponent<ContactLog>().shared = shared;
        colliders.Add(ground.GetComponent<BoxCollider>());
        var bar = new SceneObject("bar");
        bar.transform.position = new Vector3(256f, 0f, 3f);
        bar.AddComponent<BoxCollider>().size = new Vector3(1100f, 0.5f, 0.5f);
        bar.AddComponent<Body>().isKinematic = true;
        bar.AddComponent<ContactLog>().shared = shared;
        colliders.Add(bar.GetComponent<BoxCollider>());

        m_Tw.FixedSteps();

        var expected = new SortedSet<string>(StringComparer.Ordinal);
        AddTouchingPairs(colliders, expected);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var e in shared)
        {
            // "o3: enter trigger o7"
            var self = e[..e.IndexOf(':')];
            var other = e[(e.LastIndexOf(' ') + 1)..];
            found.Add(PairName(self, other));
        }
        Assert.True(expected.Count > 100, $"the jumble should touch a lot (found {expected.Count})");
        Assert.Contains(expected, p => p.Contains("ground"));
        Assert.Contains(expected, p => p.Contains("bar"));
        Assert.Equal(expected, found);
        Assert.Equal(expected.Count, PhysicsWorld.Of(m_Tw.world).pairCount);
        Assert.Equal(2 * expected.Count, shared.Count);
    }

    /// <summary>
    /// A dense crowd on three layers, some ignoring themselves or each other, packed into a few
    /// cells: every pair whose layers meet is found, and none of the others.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_crowd_on_layers_that_ignore_themselves_still_meets_the_layers_it_collides_with(int seed)
    {
        var rng = new Random(seed);
        var physics = PhysicsWorld.Of(m_Tw.world);
        physics.IgnoreLayerCollision(8, 8);
        physics.IgnoreLayerCollision(9, 10);
        physics.IgnoreLayerCollision(10, 10);
        var shared = new List<string>();
        var colliders = new List<Collider>();
        for (var i = 0; i < 150; i++)
        {
            var o = new SceneObject($"o{i}");
            o.layer = 8 + rng.Next(3);
            o.transform.position = new Vector3((float)rng.NextDouble() * 7f, 0f, (float)rng.NextDouble() * 7f);
            var c = o.AddComponent<SphereCollider>();
            c.radius = 0.4f;
            c.isTrigger = rng.Next(2) == 0;
            o.AddComponent<Body>().isKinematic = true;
            o.AddComponent<ContactLog>().shared = shared;
            colliders.Add(c);
        }
        m_Tw.FixedSteps();

        var expected = new SortedSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                if (physics.GetIgnoreLayerCollision(a.sceneObject.layer, b.sceneObject.layer))
                    continue;
                a.GetWorldShape(out var sa);
                b.GetWorldShape(out var sb);
                if (Geometry.Overlap(sa, sb))
                    expected.Add(PairName(a.name, b.name));
            }
        }
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var e in shared)
            found.Add(PairName(e[..e.IndexOf(':')], e[(e.LastIndexOf(' ') + 1)..]));
        Assert.True(expected.Count > 50, $"the crowd should touch a lot (found {expected.Count})");
        Assert.Equal(expected, found);
        Assert.Equal(2 * expected.Count, shared.Count);
    }

    /// <summary>
    /// Bodies warped about a small field step after step (so the order the step meets its pairs
    /// in keeps changing), static colliders moved now and then and bodies switched off and on
    /// (so the static grid must be filed again): after every step the pairs the events say are
    /// touching are exactly those that overlap, with no pair entered twice or left untouched.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void Pairs_kept_from_step_to_step_enter_and_exit_once_as_the_crowd_shuffles(int seed)
    {
        var rng = new Random(seed);
        var shared = new List<string>();
        var colliders = new List<Collider>();
        var bodies = new List<Body>();
        var statics = new List<SceneObject>();
        Vector3 Place() => new((float)rng.NextDouble() * 16f, 0f, (float)rng.NextDouble() * 16f);
        for (var i = 0; i < 160; i++)
        {
            var o = new SceneObject($"o{i:000}");
            o.transform.position = Place();
            Collider c;
            if (rng.Next(2) == 0)
            {
                var s = o.AddComponent<SphereCollider>();
                s.radius = 0.3f + (float)rng.NextDouble() * 1.5f;
                c = s;
            }
            else
            {
                var cap = o.AddComponent<CapsuleCollider>();
                cap.radius = 0.3f + (float)rng.NextDouble() * 0.4f;
                cap.height = 2f;
                c = cap;
            }
            c.isTrigger = rng.Next(3) != 0;
            if (i % 3 == 0)
            {
                statics.Add(o);
            }
            else
            {
                var b = o.AddComponent<Body>();
                b.isKinematic = true;
                bodies.Add(b);
            }
            o.AddComponent<ContactLog>().shared = shared;
            colliders.Add(c);
        }

        var touching = new HashSet<string>(StringComparer.Ordinal);
        for (var step = 0; step < 40; step++)
        {
            foreach (var b in bodies)
            {
                if (rng.Next(3) == 0)
                    b.position = Place(); // a warp: the way there is not swept
            }
            if (step % 5 == 2)
                statics[rng.Next(statics.Count)].transform.position = Place();
            if (step % 4 == 1)
            {
                var b = bodies[rng.Next(bodies.Count)];
                b.enabled = !b.enabled;
            }
            shared.Clear();
            m_Tw.FixedSteps(1);

            var exited = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in shared)
            {
                // "o003: enter trigger o017", once from each side; the smaller name speaks for the pair.
                var self = e[..e.IndexOf(':')];
                var other = e[(e.LastIndexOf(' ') + 1)..];
                if (string.CompareOrdinal(self, other) > 0)
                    continue;
                var pair = PairName(self, other);
                if (e.Contains(": enter "))
                {
                    // Exits come first; a pair that touched before and after the step has neither.
                    Assert.False(exited.Contains(pair), $"step {step}: {pair} left and entered again");
                    Assert.True(touching.Add(pair), $"step {step}: {pair} entered while touching");
                }
                else
                {
                    Assert.True(touching.Remove(pair), $"step {step}: {pair} exited without touching");
                    exited.Add(pair);
                }
            }
            var expected = new HashSet<string>(StringComparer.Ordinal);
            AddTouchingPairs(colliders, expected);
            Assert.True(expected.Count > 40, $"step {step}: the field should touch a lot (found {expected.Count})");
            Assert.Equal(expected.OrderBy(p => p, StringComparer.Ordinal), touching.OrderBy(p => p, StringComparer.Ordinal));
            Assert.Equal(expected.Count, PhysicsWorld.Of(m_Tw.world).pairCount);
        }
    }

    // The pairs a test of every pair against every other finds touching (two still colliders never pair).
    static void AddTouchingPairs(List<Collider> colliders, ISet<string> into)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                if (a.attachedBody is null && b.attachedBody is null)
                    continue;
                a.GetWorldShape(out var sa);
                b.GetWorldShape(out var sb);
                if (Geometry.Overlap(sa, sb))
                    into.Add(PairName(a.name, b.name));
            }
        }
    }

    static string PairName(string a, string b) => string.CompareOrdinal(a, b) < 0 ? $"{a}|{b}" : $"{b}|{a}";
}
