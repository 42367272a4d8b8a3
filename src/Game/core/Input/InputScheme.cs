using Bastionfall.Engine;

namespace Core.Input;

/// <summary>One way of playing (touch, or keyboard and mouse); the switcher keeps exactly one enabled.</summary>
public abstract class InputScheme : Behaviour
{
    /// <summary>True when the player is using this scheme's devices now.</summary>
    public abstract bool shouldActivate { get; }

    /// <summary>The scheme a level starts with.</summary>
    public abstract bool isDefault { get; }

    public virtual void Activate(InputScheme previousScheme)
    {
        if (!enabled)
            enabled = true;
    }

    public virtual void Deactivate(InputScheme nextScheme)
    {
        if (enabled)
            enabled = false;
    }
}
