using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bastionfall.Engine;

namespace Bastionfall.Bench.Core;

/// <summary>
/// One frame of a world full of behaviours, in steady state: every behaviour started, one physics
/// step per frame. Each group of four objects is a drifting root (physics step), a spinning arm
/// under it (frame step), a tip under the arm that reads its world placement (late step) and a
/// pulsing light beside the arm (frame and late steps), so moving a root dirties a small chain.
/// The churn case also switches 1 % of the groups off and the previous frame's back on, as pools do.
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBench
{
    [Params(1_000, 10_000, 100_000)]
    public int behaviours;

    World m_World;
    readonly List<SceneObject> m_Roots = new();
    int m_Cursor;

    [GlobalSetup]
    public void Setup()
    {
        m_World = new World(seed: 7);
        m_World.scenes.NewEmptyScene("Bench");
        var rng = m_World.random;
        for (var i = 0; i < behaviours / 4; i++)
        {
            var root = new SceneObject("Root");
            m_Roots.Add(root);
            root.transform.position = new Vector3(rng.Range(-50f, 50f), 0f, rng.Range(-50f, 50f));
            var drifter = root.AddComponent<Drifter>();
            drifter.velocity = new Vector3(rng.Range(-2f, 2f), 0f, rng.Range(-2f, 2f));

            var arm = new SceneObject("Arm", root.transform);
            arm.transform.localPosition = new Vector3(0f, 1f, 0f);
            arm.AddComponent<Spinner>().degreesPerSecond = rng.Range(30f, 120f);

            var tip = new SceneObject("Tip", arm.transform);
            tip.transform.localPosition = new Vector3(0f, 0f, 2f);
            tip.AddComponent<Follower>();

            var light = new SceneObject("Light", root.transform);
            light.AddComponent<Pulse>().rate = rng.Range(1f, 3f);
        }
        // Start everyone and let the lists and caches grow to their steady size.
        for (var i = 0; i < 5; i++)
            m_World.Frame(TimeState.k_FixedDelta);
    }

    [Benchmark(Description = "Frame")]
    public void Frame() => m_World.Frame(TimeState.k_FixedDelta);

    [Benchmark(Description = "Frame, 1 % of groups pooled and taken again")]
    public void FrameWithPoolChurn()
    {
        var batch = Math.Max(1, m_Roots.Count / 100);
        for (var i = 0; i < batch; i++)
        {
            m_Roots[(m_Cursor + i) % m_Roots.Count].SetActive(true);
            m_Roots[(m_Cursor + batch + i) % m_Roots.Count].SetActive(false);
        }
        m_Cursor = (m_Cursor + batch) % m_Roots.Count;
        m_World.Frame(TimeState.k_FixedDelta);
    }

    [GlobalCleanup]
    public void Cleanup() => m_World.Dispose();
}

/// <summary>Moves its root each physics step and turns back at the edge of the field.</summary>
public sealed class Drifter : Behaviour
{
    public Vector3 velocity;

    protected internal override void OnPhysicsStep()
    {
        var t = transform;
        var p = t.position + velocity * Clock.deltaTime;
        if (FloatMath.Abs(p.X) > 50f)
            velocity.X = -velocity.X;
        if (FloatMath.Abs(p.Z) > 50f)
            velocity.Z = -velocity.Z;
        t.position = p;
    }
}

/// <summary>Turns about its local up axis every frame.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond;

    protected internal override void OnFrame() => transform.Rotate(Axes.up, degreesPerSecond * Clock.deltaTime);
}

/// <summary>Reads where it ended up in the world after the frame steps, as a camera target would.</summary>
public sealed class Follower : Behaviour
{
    public Vector3 seen;

    protected internal override void OnLateFrame()
    {
        var t = transform;
        seen = t.position + t.forward;
    }
}

/// <summary>Scales itself with a pulse and checks a point against it.</summary>
public sealed class Pulse : Behaviour
{
    public float rate;
    float m_Phase;
    public bool near;

    protected internal override void OnFrame()
    {
        m_Phase += rate * Clock.deltaTime;
        var s = 1f + 0.25f * FloatMath.Sin(m_Phase);
        transform.localScale = new Vector3(s, s, s);
    }

    protected internal override void OnLateFrame() =>
        near = transform.InverseTransformPoint(Vector3.Zero).LengthSquared() < 100f;
}
