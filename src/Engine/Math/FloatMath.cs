using System.Numerics;
using System.Runtime.CompilerServices;

// In the global namespace on purpose: every project reaches it without a using.

/// <summary>Single-precision maths used all through the engine and the game.</summary>
public static class FloatMath
{
    public const float PI = MathF.PI;
    public const float Tau = MathF.Tau;
    public const float E = MathF.E;

    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Abs(float x) => MathF.Abs(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Max(float a, float b) => MathF.Max(a, b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Min(float a, float b) => MathF.Min(a, b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Sqrt(float x) => MathF.Sqrt(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Cbrt(float x) => MathF.Cbrt(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Sin(float x) => MathF.Sin(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Cos(float x) => MathF.Cos(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Tan(float x) => MathF.Tan(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Asin(float x) => MathF.Asin(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Acos(float x) => MathF.Acos(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Atan(float x) => MathF.Atan(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Floor(float x) => MathF.Floor(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Ceiling(float x) => MathF.Ceiling(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Round(float x) => MathF.Round(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Round(float x, MidpointRounding mode) => MathF.Round(x, mode);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Round(float x, int digits) => MathF.Round(x, digits);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Truncate(float x) => MathF.Truncate(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int Sign(float x) => MathF.Sign(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Pow(float x, float y) => MathF.Pow(x, y);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Exp(float x) => MathF.Exp(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Log(float x) => MathF.Log(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Log(float x, float b) => MathF.Log(x, b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Log10(float x) => MathF.Log10(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float CopySign(float x, float y) => MathF.CopySign(x, y);
}

/// <summary>The world's axis directions, named for how the game reads them (Y is up).</summary>
public static class Axes
{
    public static readonly Vector3 up = new(0f, 1f, 0f);
    public static readonly Vector3 down = new(0f, -1f, 0f);
    public static readonly Vector2 up2 = new(0f, 1f);
}
