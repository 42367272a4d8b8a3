namespace Bastionfall.Content.LevelFiles;

/// <summary>The zoom the camera starts at.</summary>
public enum CameraStartZoom
{
    NoChange,
    FurthestZoom,
    NearestZoom,
}
