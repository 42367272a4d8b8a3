using Core.Utilities;

namespace Core.Health;

/// <summary>A reference, set in scene data, to an alignment asset.</summary>
public class SerializableIAlignmentProvider : SerializableInterface<IAlignmentProvider>
{
}
