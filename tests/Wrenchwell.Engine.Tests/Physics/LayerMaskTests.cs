/*
 * Pins the fixed table of layer names and numbers, and the way GetMask turns names into bits,
 * including what unknown names and numbers give.
 */
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.PhysicsTests;

public class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Vehicle", 8)]
    [InlineData("Ground", 9)]
    [InlineData("Worker", 10)]
    [InlineData("Car", 11)]
    [InlineData("Clickable", 12)]
    [InlineData("Customer", 13)]
    [InlineData("vehicle", -1)]
    [InlineData("", -1)]
    public void Layers_have_fixed_names(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // Unknown names give -1, which has no name to map back to and is no valid shift count for
        // a mask.
        if (layer >= 0)
        {
            Assert.Equal(name, LayerMask.LayerToName(layer));
            Assert.Equal(1 << layer, LayerMask.GetMask(name));
        }
    }

    [Fact]
    public void Masks_combine_layers_and_unknown_names_are_reported()
    {
        using var host = new TestHost();
        var log = new Services.LogCapture(host.Runtime);
        // A repeated name sets the same bit again, so the result is 256 + 2048 = 2304; adding the
        // bits up would count Vehicle twice.
        Assert.Equal((1 << 8) | (1 << 11), LayerMask.GetMask("Vehicle", "Car", "Vehicle"));
        Assert.Equal(1 << 8, LayerMask.GetMask("Vehicle", "Vehicles-typo"));
        // The unknown name adds no bit, and the warning quotes it so that the typo can be found.
        Assert.Equal(1, log.Count(LogType.Warning, "'Vehicles-typo'"));
        Assert.Equal(string.Empty, LayerMask.LayerToName(3));
        Assert.Equal(string.Empty, LayerMask.LayerToName(32));
        Assert.Equal(string.Empty, LayerMask.LayerToName(-1));
    }
}
