namespace ActionGameFramework.Projectiles;

/// <summary>Which of the two ballistic arcs to a target a shell takes.</summary>
public enum BallisticArcHeight
{
    UseHigh = 0,
    UseLow = 1,
    /// <summary>The high arc, or the low one when the high one does not exist.</summary>
    PreferHigh = 2,
    /// <summary>The low arc, or the high one when the low one does not exist.</summary>
    PreferLow = 3,
}
