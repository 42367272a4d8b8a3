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
                    expected.Add(PairName(a.name, b.name));
            }
        }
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

    static string PairName(string a, string b) => string.CompareOrdinal(a, b) < 0 ? $"{a}|{b}" : $"{b}|{a}";
}
