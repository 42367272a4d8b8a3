namespace ActionGameFramework.Projectiles;

/// <summary>What a ballistic shell keeps fixed when it aims: its speed or its launch angle.</summary>
public enum BallisticFireMode
{
    UseLaunchSpeed = 0,
    UseLaunchAngle = 1,
}
