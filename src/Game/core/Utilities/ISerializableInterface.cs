namespace Core.Utilities;

/// <summary>Marks an asset type that scene data may reference through a <see cref="SerializableInterface{T}"/>.</summary>
public interface ISerializableInterface
{
}
