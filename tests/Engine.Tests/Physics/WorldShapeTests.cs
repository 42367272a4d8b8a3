/*
 * Checks that a collider's world shape is the same whichever way it is worked out, and that steps
 * use the shape as it is now. The first test reads each shape twice, before and after the world
 * matrix is needed, under three kinds of parent. The second compares a child capsule with a root
 * capsule given the same world placement, and the third reshapes colliders between steps; both
 * also listen through Enters to learn when a step finds an overlap. The helpers at the end build
 * the colliders and set the tolerances.
 */
using System.Numerics;
using Bastionfall.Engine;
using Xunit;
using static Bastionfall.Engine.Tests.Physics.PhysicsFixture;

namespace Bastionfall.Engine.Tests.Physics;

/// <summary>
/// A collider's shape comes from its transform's world rows, read from the world matrix when it is
/// made and worked out from the local values (and the parent's matrix) when it is not. Both must
/// agree, under any parent, and follow the transforms.
/// </summary>
public sealed class WorldShapeTests : IDisposable
{
    readonly TestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// Each row gives the capsule's axis, the Euler angles, the scale and the local centre. Besides
    /// plain cases there are mirrored scales and a flat one: with a Y scale of 0, the centre (0, 1,
    /// 0) falls onto the transform's own position, and the capsule's long axis shrinks to nothing.
    /// </summary>
    public static TheoryData<int, Vector3, Vector3, Vector3> Placements => new()
    {
        { 1, Vector3.Zero, Vector3.One, Vector3.Zero },
        { 1, new Vector3(0f, 37f, 0f), Vector3.One, new Vector3(0f, 0.9f, 0f) },
        { 0, new Vector3(20f, -75f, 130f), new Vector3(2f, 0.5f, 3f), new Vector3(0.3f, -1f, 2f) },
        { 2, new Vector3(-89f, 10f, 45f), new Vector3(1f, 1f, 4f), new Vector3(1f, 2f, 3f) },
        { 1, new Vector3(33f, 66f, 99f), new Vector3(-1.5f, 2f, 0.25f), new Vector3(0f, 1f, -0.5f) },
        { 1, new Vector3(10f, 0f, 0f), new Vector3(1f, 0f, 1f), new Vector3(0f, 1f, 0f) },
        { 0, new Vector3(180f, 0f, 90f), new Vector3(0.1f, 7f, -3f), new Vector3(2f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Shapes_of_moved_transforms_match_those_read_from_their_world_matrix(int axis, Vector3 euler,
        Vector3 scale, Vector3 centre)
    {
        var at = new Vector3(5f, -2f, 11f);
        var rotation = MathUtil.Euler(euler);
        var plain = new SceneObject("Plain").transform;
        // A stretched parent under a turned one: the child's space is sheared.
        var turned = new SceneObject("Turned").transform;
        turned.position = new Vector3(-3f, 4f, 7f);
        turned.rotation = MathUtil.Euler(new Vector3(25f, 40f, -10f));
        var stretched = new SceneObject("Stretched", turned).transform;
        stretched.localScale = new Vector3(1.5f, 0.5f, 2f);
        stretched.localRotation = MathUtil.Euler(new Vector3(0f, 0f, 30f));
        foreach (var parent in new[] { null, plain, stretched })
        {
            var capsule = Capsule(parent, at, rotation, scale, axis, centre);
            var ball = Ball(parent, at, rotation, scale, centre);
            // These reads must come before TransformPoint, which needs the world matrix. Asked the
            // other way round, both reads would go through the matrix and the comparison would
            // prove nothing.
            capsule.GetWorldShape(out var movedCapsule);
            ball.GetWorldShape(out var movedBall);
            var expectedCentre = capsule.transform.TransformPoint(centre);
            Assert.Equal(expectedCentre, ball.transform.TransformPoint(centre));
            capsule.GetWorldShape(out var madeCapsule);
            ball.GetWorldShape(out var madeBall);
            AssertSame(movedCapsule, madeCapsule);
            AssertSame(movedBall, madeBall);
            AssertNear(expectedCentre, movedCapsule.centre);
            AssertNear(expectedCentre, movedBall.p0);
        }
    }

    [Fact]
    public void A_capsule_below_a_scaled_turned_parent_follows_the_parent_and_matches_a_root_placed_alike()
    {
        var parent = new SceneObject("Parent").transform;
        // The scale is the same on all axes, so the turned child is not sheared, and a root with
        // the child's position, rotation and lossy scale can match it exactly.
        parent.localScale = new Vector3(2f);
        var child = Capsule(parent, Vector3.Zero, Quaternion.Identity, Vector3.One, 2, new Vector3(0f, 0.5f, 1f));
        child.transform.localPosition = new Vector3(0f, 1f, 0f);
        child.transform.localRotation = MathUtil.Euler(new Vector3(15f, 0f, 0f));
        var root = Capsule(null, Vector3.Zero, Quaternion.Identity, Vector3.One, 2, new Vector3(0f, 0.5f, 1f));
        var body = parent.sceneObject.AddComponent<Body>();
        body.isKinematic = true;

        void Place(int step)
        {
            parent.position = new Vector3(1f + 13f * step, 2f, 3f);
            parent.rotation = MathUtil.Euler(new Vector3(0f, 90f, 30f + 40f * step));
        }

        // A probe where the last move ends, far from every earlier place.
        Place(2);
        var probe = PhysicsFixture.Sphere("Probe", child.bounds.centre, 0.5f, trigger: true);
        var entered = -1;
        // The handler captures this variable itself, and the loop below counts with it, so
        // `entered` receives the step during which the event came, or stays -1 if none did.
        var step = 0;
        probe.sceneObject.AddComponent<Enters>().onEnter = () => entered = step;
        // Goes back to the start before the first step, so no step has yet seen the capsule at the
        // probe. The parent's x then runs 1, 14, 27, and only the last place reaches it.
        Place(0);
        for (; step < 3; step++)
        {
            Place(step);
            root.transform.position = child.transform.position;
            root.transform.rotation = child.transform.rotation;
            root.transform.localScale = child.transform.lossyScale;
            root.GetWorldShape(out var a);
            child.GetWorldShape(out var b);
            AssertSame(a, b);
            m_Tw.FixedSteps();
        }
        // The root capsule lies in the same place but has no body, so the enter is owed to the
        // child, carried by its parent's body.
        Assert.Equal(2, entered);
        Assert.Same(body, child.attachedBody);
    }

    [Fact]
    public void Reshaping_a_moving_capsule_or_sphere_reaches_the_next_step()
    {
        var pool = new SceneObject("Pool").transform;
        var capsule = Capsule(pool, Vector3.Zero, Quaternion.Identity, Vector3.One, 1, Vector3.Zero);
        capsule.Kinematic();
        var ball = Ball(pool, new Vector3(0f, 0f, 20f), Quaternion.Identity, Vector3.One, Vector3.Zero);
        ball.Kinematic();
        var probes = new[]
        {
            PhysicsFixture.Sphere("Above", new Vector3(0f, 5.5f, 0f), 0.5f, trigger: true),
            PhysicsFixture.Sphere("Beside", new Vector3(3f, 0f, 20f), 0.5f, trigger: true),
        };
        var touching = new int[2];
        for (var k = 0; k < 2; k++)
        {
            // Each handler needs its own copy: the loop variable is shared, and would be 2, past
            // the end of the array, by the time an event came.
            var i = k;
            var counter = probes[i].sceneObject.AddComponent<Enters>();
            // Counting up and down shows a doubled enter as 2 and a missed exit as a leftover 1,
            // where a flag would hide both.
            counter.onEnter = () => touching[i]++;
            counter.onExit = () => touching[i]--;
        }

        void Step(Action change)
        {
            // Each moves a little every step, as a walking enemy does.
            capsule.transform.position += new Vector3(0f, 0f, 0.01f);
            ball.transform.position += new Vector3(0f, 0f, 0.01f);
            change();
            m_Tw.FixedSteps();
        }

        Step(() => { });
        Assert.Equal(new[] { 0, 0 }, touching);
        // The probe above starts at y = 5. The upright capsule, 3 high, reaches 1.5 at first and
        // 5.5 once its centre is at 4. The probe beside starts at x = 2.5, which the ball reaches
        // with radius 2.8 but not with 0.7.
        Step(() => capsule.centre = new Vector3(0f, 4f, 0f));
        Step(() => ball.radius = 2.8f);
        Assert.Equal(new[] { 1, 1 }, touching);
        // Lying down, the capsule reaches only 4 + 0.4 = 4.4. The ball's edge goes back to -2 +
        // 2.8 = 0.8. Both must be heard leaving.
        Step(() => capsule.axis = 0);
        Step(() => ball.centre = new Vector3(-2f, 0f, 0f));
        Assert.Equal(new[] { 0, 0 }, touching);
        // The greater height changes nothing while the capsule lies down; upright again, it
        // reaches 4 + 4 = 8 and touches the probe.
        Step(() => capsule.height = 8f);
        Step(() => capsule.axis = 1);
        Assert.Equal(new[] { 1, 0 }, touching);
    }

    sealed class Enters : Behaviour
    {
        public Action onEnter;
        public Action onExit;

        protected internal override void OnTriggerEnter(Collider other) => onEnter?.Invoke();

        protected internal override void OnTriggerExit(Collider other) => onExit?.Invoke();
    }

    /// <summary>
    /// Position and rotation are set in world space but the scale is local, so a parent's own scale
    /// still multiplies it. Scaling works about the transform's origin and leaves the position as
    /// set.
    /// </summary>
    static SceneObject Placed(string name, Transform parent, Vector3 at, Quaternion rotation, Vector3 scale)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        o.transform.position = at;
        o.transform.rotation = rotation;
        o.transform.localScale = scale;
        return o;
    }

    static CapsuleCollider Capsule(Transform parent, Vector3 at, Quaternion rotation, Vector3 scale, int axis, Vector3 centre)
    {
        var c = Placed("Capsule", parent, at, rotation, scale).AddComponent<CapsuleCollider>();
        c.radius = 0.4f;
        c.height = 3f;
        c.axis = axis;
        c.centre = centre;
        return c;
    }

    static SphereCollider Ball(Transform parent, Vector3 at, Quaternion rotation, Vector3 scale, Vector3 centre)
    {
        var c = Placed("Ball", parent, at, rotation, scale).AddComponent<SphereCollider>();
        c.radius = 0.7f;
        c.centre = centre;
        return c;
    }

    static void AssertSame(in WorldShape a, in WorldShape b)
    {
        Assert.Equal(a.kind, b.kind);
        AssertNear(a.p0, b.p0);
        AssertNear(a.p1, b.p1);
        Assert.True(FloatMath.Abs(a.radius - b.radius) < 1e-4f, $"radius {a.radius} vs {b.radius}");
    }

    /// <summary>
    /// The tolerance grows with the distance from the origin, as float rounding does: 0.0001 up to
    /// length 1, and 0.003 at length 30.
    /// </summary>
    static void AssertNear(Vector3 a, Vector3 b) =>
        Assert.True(Vector3.Distance(a, b) < 1e-4f * FloatMath.Max(1f, a.Length()), $"{a} vs {b}");
}
