namespace Bastionfall.Engine;

/// <summary>
/// A data asset (tower level data, agent configurations, alignments, level lists, clips,
/// materials…). Copies of scene objects share assets; they are never copied.
/// </summary>
public abstract class Asset
{
    public string name = "";

    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}
