namespace Bastionfall.Engine.Rendering;

/// <summary>On a camera's object: the post-processing profile that camera's picture gets (none: untouched).</summary>
public sealed class PostProcessVolume : Behaviour
{
    public PostProcessProfile profile;
}
