/*
 * Checks that the Ballistics overloads without a g argument take it from the world's gravity at
 * the moment of the call. The first test compares each such overload with its twin that is given
 * the absolute Y component explicitly, and the second checks how launch speed scales with g. Both
 * write Physics.gravity before they call Ballistics, so the order of those lines matters.
 */
using System.Numerics;
using ActionGameFramework.Helpers;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Game.Tests.Towers;

public sealed class BallisticsGravityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every test case and disposes it afterwards, so
    /// each case sets gravity in a world of its own.
    /// </summary>
    readonly GameTestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    static readonly Vector3 s_Muzzle = new(0f, 3f, 0f);
    static readonly Vector3 s_Target = new(7f, 1f, 5f);
    static readonly Vector3 s_Velocity = new(1f, 0f, 2f);

    [Theory]
    [InlineData(-20f)]
    [InlineData(-9.81f)]
    [InlineData(4f)] // a world pulling up still has a positive magnitude
    public void Without_a_given_g_the_collision_world_gravity_is_used(float gravityY)
    {
        // The sideways components are not zero on purpose: with Y at 4 the vector's length is
        // about 4.06, so taking the length instead of the absolute Y value would fail here.
        Physics.gravity = new Vector3(0.5f, gravityY, -0.5f);
        var g = FloatMath.Abs(gravityY);

        Assert.Equal(Ballistics.CalculateBallisticFireVectorFromAngle(s_Muzzle, s_Target, 35f, g),
            Ballistics.CalculateBallisticFireVectorFromAngle(s_Muzzle, s_Target, 35f));
        Assert.Equal(Ballistics.CalculateBallisticFireAngle(s_Muzzle, s_Target, 14f, BallisticArcHeight.UseHigh, g),
            Ballistics.CalculateBallisticFireAngle(s_Muzzle, s_Target, 14f, BallisticArcHeight.UseHigh));
        Assert.Equal(Ballistics.CalculateBallisticFireVectorFromVelocity(s_Muzzle, s_Target, 14f, BallisticArcHeight.UseLow, g),
            Ballistics.CalculateBallisticFireVectorFromVelocity(s_Muzzle, s_Target, 14f, BallisticArcHeight.UseLow));
        Assert.Equal(Ballistics.CalculateBallisticFlightTime(s_Muzzle, s_Target, 14f, 30f, g),
            Ballistics.CalculateBallisticFlightTime(s_Muzzle, s_Target, 14f, 30f));
        Assert.Equal(
            Ballistics.CalculateBallisticLeadingTargetPointWithSpeed(s_Muzzle, s_Target, s_Velocity, 14f,
                BallisticArcHeight.PreferLow, g, 4),
            Ballistics.CalculateBallisticLeadingTargetPointWithSpeed(s_Muzzle, s_Target, s_Velocity, 14f,
                BallisticArcHeight.PreferLow, 4));
        Assert.Equal(
            Ballistics.CalculateBallisticLeadingTargetPointWithAngle(s_Muzzle, s_Target, s_Velocity, 35f,
                BallisticArcHeight.UseHigh, g, 4),
            Ballistics.CalculateBallisticLeadingTargetPointWithAngle(s_Muzzle, s_Target, s_Velocity, 35f,
                BallisticArcHeight.UseHigh, 4));
    }

    [Fact]
    public void Stronger_gravity_needs_a_faster_shell()
    {
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        var earth = Ballistics.CalculateBallisticFireVectorFromAngle(s_Muzzle, s_Target, 35f).Length();
        // This is 4 × 9.81. It must be set after the first speed has been taken, because both
        // calls are otherwise identical.
        Physics.gravity = new Vector3(0f, -39.24f, 0f);
        var heavy = Ballistics.CalculateBallisticFireVectorFromAngle(s_Muzzle, s_Target, 35f).Length();

        // Speed grows with √g: four times the pull, twice the speed.
        Assert.Equal(2f * earth, heavy, 3);
    }
}
