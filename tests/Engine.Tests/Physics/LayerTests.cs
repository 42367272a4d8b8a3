/*
 * Checks that layer names and numbers convert both ways and combine into bit masks, and that
 * unknown, duplicate and out-of-range input is refused.
 */
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Engine.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void Named_layers_turn_into_masks_and_back()
    {
        try
        {
            Layers.SetName(12, "Enemies");
            Layers.SetName(13, "Towers");
            Assert.Equal(12, Layers.NameToLayer("Enemies"));
            Assert.Equal("Towers", Layers.LayerToName(13));
            Assert.Equal("Default", Layers.LayerToName(0));
            // A lookup that misses answers with an empty string or -1, whereas building a mask
            // from an unknown name throws.
            Assert.Equal("", Layers.LayerToName(20));
            Assert.Equal(-1, Layers.NameToLayer("Nobody"));
            Assert.Equal((1 << 12) | (1 << 13), Layers.Mask("Enemies", "Towers"));
            Assert.True(Layers.Contains(Layers.Mask("Towers"), 13));

            var unknown = Assert.Throws<ArgumentException>(() => Layers.Mask("Enemies", "Ghosts"));
            Assert.Contains("'Ghosts'", unknown.Message);
            Assert.Throws<ArgumentException>(() => Layers.SetName(14, "Enemies"));
            Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(32, "Too far"));
        }
        finally
        {
            // The names are static state that outlasts this test, so they are cleared even when an
            // assertion fails.
            Layers.SetName(12, null);
            Layers.SetName(13, null);
        }
        Assert.Equal(-1, Layers.NameToLayer("Enemies"));
    }
}
