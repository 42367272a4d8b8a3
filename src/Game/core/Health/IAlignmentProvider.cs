using Core.Utilities;

namespace Core.Health;

/// <summary>Decides who may hurt whom.</summary>
public interface IAlignmentProvider : ISerializableInterface
{
    /// <summary>May damage coming from this alignment hurt something of alignment <paramref name="other"/>?</summary>
    bool CanHarm(IAlignmentProvider other);
}
