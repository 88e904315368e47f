using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>
/// Framing with a wanted middle: a camera looking straight along +z (screen x = world x, screen y = world y) frames a
/// 10 × 10 box on a 200 × 100 screen, which leaves 5 units of room on each side across and none up and down.
/// </summary>
public sealed class CameraFramingTests
{
    private static readonly Vector3[] Box = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(0f, 10f, 0f), new(10f, 10f, 0f)];

    public static TheoryData<float?, float?, float, float> Middles() => new()
    {
        { null, null, 5f, 5f },  // none: the box's centre
        { 2f, 2f, 2f, 5f },      // across it moves within the room; up and down there is none
        { -20f, 8f, 0f, 5f },    // too far left: as far as the box's right edge allows
        { 8f, 20f, 8f, 5f },
    };

    [Theory]
    [MemberData(nameof(Middles))]
    public void The_wanted_middle_goes_to_the_centre_as_far_as_every_point_stays_on_screen(float? mx, float? my, float x, float y)
    {
        Vector3? middle = mx is float a && my is float b ? new Vector3(a, b, 0f) : null;
        (Vector3 position, float size) = CameraFraming.Fit(Quaternion.Identity, 0f, Box, new Rect(0f, 0f, 200f, 100f), 200, 100, margin: 0f, middle: middle);

        Assert.Equal(5f, size, 3); // 10 units fill the 100 pixels' height
        Assert.Equal(x, position.X, 3);
        Assert.Equal(y, position.Y, 3);
    }
}
