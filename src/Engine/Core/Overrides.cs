using System.Reflection;

namespace Bastionfall.Engine;

/// <summary>Which of a base class's steps a type overrides, so the loops call only those.</summary>
internal static class Overrides
{
    /// <summary>
    /// Whether <paramref name="type"/>, or a class between it and <paramref name="baseType"/>,
    /// overrides the base's virtual method <paramref name="name"/> taking <paramref name="parameters"/>.
    /// </summary>
    internal static bool Method(Type type, Type baseType, string name, params Type[] parameters)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                   BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != baseType; t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, parameters, null);
            if (m is not null && m.GetBaseDefinition().DeclaringType == baseType)
                return true;
        }
        return false;
    }
}
