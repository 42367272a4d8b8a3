namespace Bastionfall.Engine;

/// <summary>
/// Marks a private field as authored scene data, so that copies of the object carry it.
/// Public instance fields are authored without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}

/// <summary>Keeps a public field out of copies: it is run-time state the constructor sets.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute
{
}
