namespace Bastionfall.Content.Levels;

/// <summary>The zoom the camera starts at.</summary>
public enum CameraStartZoom
{
    NoChange,
    FurthestZoom,
    NearestZoom,
}
