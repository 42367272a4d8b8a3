/*
 * Selects which measurement of a node's volume applies: size for Box, radius for Sphere.
 */
namespace Bastionfall.Content.LevelFiles;

public enum VolumeShape
{
    Box,
    Sphere,
}
