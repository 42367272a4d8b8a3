using System.Numerics;
using System.Runtime.CompilerServices;

// In the global namespace on purpose: every project reaches it without a using.

/// <summary>Single-precision maths used all through the engine and the game.</summary>
public static class FloatMath
{
    public const float PI = (float)Math.PI;
    public const float Tau = (float)Math.Tau;
    public const float E = (float)Math.E;

    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Abs(float x) => Math.Abs(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Max(float a, float b) => Math.Max(a, b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Min(float a, float b) => Math.Min(a, b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int Sign(float x) => Math.Sign(x);
    // Computed in double and rounded once: exact for the roundings, at least as accurate for the rest.
    // PERF: except the square root, floor, ceiling and truncation, which are correctly rounded (or exact)
    // in single precision too, so they give the same bits without the trip through double.
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Sqrt(float x) => float.Sqrt(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Cbrt(float x) => (float)Math.Cbrt(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Sin(float x) => (float)Math.Sin(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Cos(float x) => (float)Math.Cos(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Tan(float x) => (float)Math.Tan(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Asin(float x) => (float)Math.Asin(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Acos(float x) => (float)Math.Acos(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Atan(float x) => (float)Math.Atan(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Atan2(float y, float x) => (float)Math.Atan2(y, x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Floor(float x) => float.Floor(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Ceiling(float x) => float.Ceiling(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Round(float x) => (float)Math.Round(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Round(float x, MidpointRounding mode) => (float)Math.Round(x, mode);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Round(float x, int digits) => (float)Math.Round(x, digits);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Truncate(float x) => float.Truncate(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Pow(float x, float y) => (float)Math.Pow(x, y);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Exp(float x) => (float)Math.Exp(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Log(float x) => (float)Math.Log(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Log(float x, float b) => (float)Math.Log(x, b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Log10(float x) => (float)Math.Log10(x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float CopySign(float x, float y) => (float)Math.CopySign(x, y);
}

/// <summary>The world's axis directions, named for how the game reads them (Y is up).</summary>
public static class Axes
{
    public static readonly Vector3 up = new(0f, 1f, 0f);
    public static readonly Vector3 down = new(0f, -1f, 0f);
    public static readonly Vector2 up2 = new(0f, 1f);
}
