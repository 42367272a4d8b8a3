/*
 * Checks the velocity a Targetable estimates from how far its aim point moves between physics
 * steps. Make starts an object and runs a first step, MoveAndStep then moves it and runs exactly
 * one more, so each reading is a distance divided by 0.02 s. ResetPositionData makes the current
 * place the new starting point for the next reading.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Health;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Health;

public sealed class TargetableTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>A started targetable (physics steps reach it from the frame after its start).</summary>
    Targetable Make(Vector3 at)
    {
        // The object is inactive while its record is set, and the step after activation lets the
        // first measured move start from a known place.
        var obj = new SceneObject("walker");
        obj.transform.position = at;
        obj.SetActive(false);
        var t = obj.AddComponent<Targetable>();
        t.configuration = new Damageable { maxHealth = 10f, startingHealth = 10f };
        obj.SetActive(true);
        m_Tw.StepBy(TimeState.k_FixedDelta);
        return t;
    }

    /// <summary>Moves the object, then runs one frame of exactly one physics step.</summary>
    void MoveAndStep(Targetable t, Vector3 to)
    {
        t.transform.position = to;
        m_Tw.StepBy(TimeState.k_FixedDelta);
    }

    [Fact]
    public void Half_a_unit_per_step_reads_as_25_units_a_second_then_a_jump_then_rest()
    {
        var t = Make(Vector3.Zero);
        // Each pass moves 0.5 further, and 0.5 / 0.02 = 25.
        for (var i = 1; i <= 5; i++)
        {
            MoveAndStep(t, new Vector3(0.5f * i, 0f, 0f));
            Assert.Equal(25f, t.velocity.X, 3);
        }

        // Goes back from X 2.5 to 0 in one step, which reads as -125; staying there for another
        // step reads as zero.
        MoveAndStep(t, Vector3.Zero);
        Assert.Equal(-2.5f / 0.02f, t.velocity.X, 2);

        MoveAndStep(t, Vector3.Zero);
        Assert.Equal(Vector3.Zero, t.velocity);
    }

    [Fact]
    public void The_aim_point_is_the_target_transform_when_set()
    {
        var t = Make(new Vector3(1f, 0f, 0f));
        Assert.Equal(new Vector3(1f, 0f, 0f), t.position);

        var head = new SceneObject("head", t.transform);
        head.transform.localPosition = new Vector3(0f, 2f, 0f);
        t.targetTransform = head.transform;
        Assert.Equal(new Vector3(1f, 2f, 0f), t.position);

        // Only the aim point moves: the estimate follows it, not the object.
        head.transform.localPosition = new Vector3(0f, 2.5f, 0f);
        // Makes Y 2.5 the starting point, so the move to 3 reads as 0.5 / 0.02 = 25. Counted from
        // the object's Y of 0 it would be 150.
        t.ResetPositionData();
        head.transform.localPosition = new Vector3(0f, 3f, 0f);
        m_Tw.StepBy(TimeState.k_FixedDelta);
        Assert.Equal(new Vector3(0f, 25f, 0f), t.velocity);
    }

    [Fact]
    public void Resetting_the_position_data_hides_a_teleport_but_keeps_the_last_estimate()
    {
        var t = Make(Vector3.Zero);
        MoveAndStep(t, new Vector3(0.5f, 0f, 0f));

        // Without the reset the next step would read (100 - 0.5) / 0.02 = 4975. The reset leaves
        // the old 25 standing until that step replaces it with zero.
        t.transform.position = new Vector3(100f, 0f, 0f);
        t.ResetPositionData();
        Assert.Equal(25f, t.velocity.X, 3);

        m_Tw.StepBy(TimeState.k_FixedDelta);
        Assert.Equal(Vector3.Zero, t.velocity);
    }
}
