using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bastionfall.Content.Templates;
using Bastionfall.Engine;

namespace Bastionfall.Bench.Physics;

/// <summary>
/// `crowd-step [enemies] [ranges] [steps]`: the collision world alone under a walking crowd, as the
/// scale bench's field has it (capsules on kinematic bodies under a still pool object, moved and
/// turned by code every step; static sphere triggers on the tower-range layer), each fixed step timed on its own. Prints
/// the median and the fastest tenth's mean per step, with and without the ranges, and the median
/// of a splash-sized overlap query made between steps (after moving one enemy, as a handler may).
/// </summary>
public static class CrowdStep
{
    public static void Run(string[] args, TextWriter output)
    {
        var enemies = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10000;
        var ranges = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1000;
        var steps = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1500;
        Measure(enemies, ranges, steps, output);
        Measure(enemies, 0, steps, output);
    }

    static void Measure(int enemies, int ranges, int steps, TextWriter output)
    {
        Log.writeToConsole = false;
        using var world = new World(3);
        world.scenes.NewEmptyScene("Bench");
        ContentLayers.Apply(world);
        var physics = PhysicsWorld.Of(world);
        var rng = new Random(11);
        var half = 2f * FloatMath.Sqrt(enemies);
        for (var i = 0; i < ranges; i++)
        {
            var o = new SceneObject("Range");
            o.layer = ContentLayers.k_TowerRanges;
            o.transform.position = new Vector3(Coord(rng, half), 1f, Coord(rng, half));
            var c = o.AddComponent<SphereCollider>();
            c.radius = 4f + 4f * (float)rng.NextDouble();
            c.isTrigger = true;
        }
        // Pooled agents live under the pool's still object.
        var pool = new SceneObject("Pool").transform;
        var movers = new Transform[enemies];
        var velocity = new Vector3[enemies];
        for (var i = 0; i < enemies; i++)
        {
            var o = new SceneObject("Enemy", pool);
            o.layer = ContentLayers.k_Enemies;
            o.transform.position = new Vector3(Coord(rng, half), 0f, Coord(rng, half));
            var c = o.AddComponent<CapsuleCollider>();
            c.radius = 0.45f;
            c.height = 1.8f;
            c.centre = new Vector3(0f, 0.9f, 0f);
            var b = o.AddComponent<Body>();
            b.isKinematic = true;
            b.useGravity = false;
            movers[i] = o.transform;
            var a = (float)(rng.NextDouble() * FloatMath.Tau);
            velocity[i] = new Vector3(FloatMath.Cos(a), 0f, FloatMath.Sin(a)) * (1f + 2f * (float)rng.NextDouble());
        }
        var times = new double[steps];
        var queryTimes = new double[steps];
        var found = new Collider[64];
        var enemyMask = Layers.Bit(ContentLayers.k_Enemies);
        const float dt = TimeState.k_FixedDelta;
        for (var s = -200; s < steps; s++)
        {
            for (var i = 0; i < enemies; i++)
            {
                var t = movers[i];
                var p = t.position;
                var v = velocity[i];
                if ((p.X < -half && v.X < 0f) || (p.X > half && v.X > 0f))
                    velocity[i].X = v.X = -v.X;
                if ((p.Z < -half && v.Z < 0f) || (p.Z > half && v.Z > 0f))
                    velocity[i].Z = v.Z = -v.Z;
                t.position = p + v * dt;
                t.rotation = MathUtil.LookRotation(v);
            }
            var start = Stopwatch.GetTimestamp();
            physics.PhysicsStep(dt);
            physics.AfterPhysicsStep();
            if (s >= 0)
                times[s] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Splash queries between steps, as contact handlers make them (one moves its enemy first).
            start = Stopwatch.GetTimestamp();
            for (var q = 0; q < k_Queries; q++)
            {
                var t = movers[((s * k_Queries + q) & int.MaxValue) % enemies];
                t.position += new Vector3(0.01f, 0f, 0f);
                physics.OverlapSphere(t.position, 3f, found, enemyMask);
            }
            if (s >= 0)
                queryTimes[s] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / k_Queries;
        }
        Array.Sort(queryTimes);
        Array.Sort(times);
        var fast = 0.0;
        for (var i = 0; i < steps / 10; i++)
            fast += times[i];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{enemies} walking, {ranges} ranges: median {times[steps / 2]:F3} ms, fastest tenth {fast / (steps / 10):F3} ms, pairs {physics.pairCount}; overlap query median {queryTimes[steps / 2]:F1} us"));
    }

    const int k_Queries = 8;

    static float Coord(Random rng, float half) => (float)(rng.NextDouble() * 2 - 1) * half;
}
