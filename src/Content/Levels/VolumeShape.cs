/*
 * Lets level data say whether a volume is a box or sphere.
 */
namespace Bastionfall.Content.Levels;

public enum VolumeShape
{
    Box,
    Sphere,
}
