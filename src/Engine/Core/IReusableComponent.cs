namespace Bastionfall.Engine;

/// <summary>
/// A component type that asks to be reused: once an instance has been destroyed on its own (not
/// with its object), the world keeps it, and the next <c>AddComponent</c> of the same type hands it
/// out again instead of making a new one. Only for types that nothing keeps a reference to after
/// their destruction (they are found through their object).
/// </summary>
public interface IReusableComponent
{
    /// <summary>Puts every field of the type's own back to what a fresh instance has.</summary>
    void ResetForReuse();
}
