using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bastionfall.Engine;

namespace Bastionfall.Bench.Physics;

/// <summary>
/// One fixed physics step of a busy level: moving bodies (enemies) among static triggers
/// (tower ranges) and fast projectiles, on a ground whose area grows with the count so the
/// density stays the same. Scale 1 is 2,000 bodies, 300 triggers and 500 projectiles.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    [Params(0.5, 1.0, 2.0)]
    public double scale;

    World m_World;
    PhysicsWorld m_Physics;
    Body[] m_Moving;
    float m_Half;
    readonly Collider[] m_Buffer = new Collider[64];
    Vector3[] m_Probes;
    int m_Probe;

    sealed class Counter : Behaviour
    {
        public static int events;

        protected internal override void OnTriggerEnter(Collider other) => events++;

        protected internal override void OnTriggerExit(Collider other) => events++;

        protected internal override void OnCollisionEnter(Collision collision) => events += collision.contactCount;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.writeToConsole = false;
        m_World = new World(1);
        m_World.scenes.NewEmptyScene("Bench");
        m_Physics = PhysicsWorld.Of(m_World);
        m_Physics.IgnoreLayerCollision(10, 10); // projectiles pass each other

        var bodies = (int)(2000 * scale);
        var triggers = (int)(300 * scale);
        var shots = (int)(500 * scale);
        m_Half = 100f * FloatMath.Sqrt((float)scale);
        var rng = new Random(7);

        for (var i = 0; i < triggers; i++)
        {
            var o = new SceneObject("Range");
            o.layer = 9;
            o.transform.position = RandomPoint(rng, 0f);
            var c = o.AddComponent<SphereCollider>();
            c.radius = 4f;
            c.isTrigger = true;
            o.AddComponent<Counter>();
        }

        m_Moving = new Body[bodies + shots];
        for (var i = 0; i < bodies; i++)
        {
            var o = new SceneObject("Enemy");
            o.layer = 8;
            o.transform.position = RandomPoint(rng, 0.5f);
            o.AddComponent<CapsuleCollider>().radius = 0.3f;
            var b = o.AddComponent<Body>();
            b.useGravity = false;
            b.velocity = RandomDirection(rng) * (1f + 3f * (float)rng.NextDouble());
            m_Moving[i] = b;
        }
        for (var i = 0; i < shots; i++)
        {
            var o = new SceneObject("Shot");
            o.layer = 10;
            o.transform.position = RandomPoint(rng, 1f);
            o.AddComponent<SphereCollider>().radius = 0.1f;
            var b = o.AddComponent<Body>();
            b.useGravity = false;
            b.velocity = RandomDirection(rng) * 60f;
            o.AddComponent<Counter>();
            m_Moving[bodies + i] = b;
        }

        m_Probes = new Vector3[256];
        for (var i = 0; i < m_Probes.Length; i++)
            m_Probes[i] = RandomPoint(rng, 0.5f);

        // Reach steady state: every pair table and grid has grown to its working size.
        for (var i = 0; i < 200; i++)
            Step();
    }

    Vector3 RandomPoint(Random rng, float y) =>
        new((float)(rng.NextDouble() * 2 - 1) * m_Half, y, (float)(rng.NextDouble() * 2 - 1) * m_Half);

    static Vector3 RandomDirection(Random rng)
    {
        var a = (float)(rng.NextDouble() * FloatMath.Tau);
        return new Vector3(FloatMath.Cos(a), 0f, FloatMath.Sin(a));
    }

    [GlobalCleanup]
    public void Cleanup() => m_World.Dispose();

    [Benchmark]
    public void Step()
    {
        // Keep everyone on the ground by bouncing off its edges.
        foreach (var b in m_Moving)
        {
            var p = b.transform.position;
            var v = b.velocity;
            if ((p.X < -m_Half && v.X < 0f) || (p.X > m_Half && v.X > 0f))
                v.X = -v.X;
            if ((p.Z < -m_Half && v.Z < 0f) || (p.Z > m_Half && v.Z > 0f))
                v.Z = -v.Z;
            b.velocity = v;
        }
        m_Physics.PhysicsStep(TimeState.k_FixedDelta);
        m_Physics.AfterPhysicsStep();
    }

    /// <summary>A splash damage query into the game's 64-entry buffer (between steps).</summary>
    [Benchmark]
    public int OverlapSphere64()
    {
        m_Probe = (m_Probe + 1) & 255;
        return m_Physics.OverlapSphere(m_Probes[m_Probe], 3f, m_Buffer);
    }

    /// <summary>A pointer ray from high above down to the ground.</summary>
    [Benchmark]
    public bool RaycastDown()
    {
        m_Probe = (m_Probe + 1) & 255;
        return m_Physics.Raycast(m_Probes[m_Probe] + new Vector3(0f, 50f, -20f), new Vector3(0f, -50f, 20f), out _);
    }
}
