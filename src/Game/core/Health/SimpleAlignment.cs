using Bastionfall.Engine;

namespace Core.Health;

/// <summary>An alignment asset that may harm exactly the alignments listed as its opponents.</summary>
public class SimpleAlignment : Asset, IAlignmentProvider
{
    public List<SimpleAlignment> opponents = new();

    public bool CanHarm(IAlignmentProvider other)
    {
        if (other is null)
            return true;
        return other is SimpleAlignment alignment && opponents.Contains(alignment);
    }
}
