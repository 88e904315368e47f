/*
 * Checks when two flat, turned boxes overlap, each given by a middle, a forward direction, a half
 * length and a half width. A table of placements feeds one theory, which asks the question from
 * both sides, and a fact covers a box lengthened ahead.
 */
using System.Numerics;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class FootprintTests
{
    private static readonly Vector2 East = Vector2.UnitX;
    private static readonly Vector2 North = Vector2.UnitY;
    private static readonly Vector2 NorthEast = Vector2.Normalize(new Vector2(1f, 1f));

    // A truck-sized box (4.5 long each way, 1.25 wide each way) at the origin facing east, and another one.
    public static TheoryData<string, Vector2, Vector2, bool> Pairs => new()
    {
        { "side by side in two lanes with a gap", new Vector2(0f, 2.8f), East, false },
        { "side by side, half a lane over", new Vector2(3f, 2f), East, true },
        { "nose to tail, touching", new Vector2(9f, 0f), East, false },
        { "nose to tail, overlapping", new Vector2(8.9f, 0f), East, true },
        { "crossing its tail at right angles", new Vector2(-4f, 5f), North, true },
        { "crossing beyond its tail", new Vector2(-6f, 5f), North, false },

        // Turned 45° beside its nose: the squares around the two boxes overlap in both cases, the boxes only in the second.
        { "turned, clear of its nose", new Vector2(8f, 0f), NorthEast, false },
        { "turned, over its nose", new Vector2(7f, 3f), NorthEast, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_boxes_meet_only_where_they_overlap(string what, Vector2 middle, Vector2 forward, bool meets)
    {
        // Sizes count from the middle, so this box covers x from -4.5 to 4.5 and y from -1.25 to
        // 1.25.
        var truck = new Footprint(Vector2.Zero, East, 4.5f, 1.25f);
        var other = new Footprint(middle, forward, 4.5f, 1.25f);

        Assert.True(truck.Meets(other) == meets, what);
        Assert.True(other.Meets(truck) == meets, what + " (seen from the other)");
    }

    [Fact]
    public void A_box_stretched_ahead_reaches_further_in_front_only()
    {
        var truck = new Footprint(Vector2.Zero, East, 4.5f, 1.25f);
        var ahead = new Footprint(new Vector2(12f, 0f), North, 1f, 1f);
        // Spans x from -5.6 to -4.6, just 0.1 behind the truck's tail, so stretching that also
        // grew backwards would make them meet.
        var behind = new Footprint(new Vector2(-5.1f, 0f), North, 0.5f, 0.5f);

        Assert.False(truck.Meets(ahead));
        // The front edge moves from 4.5 to 11.5, past the near side of the box ahead at 11; with 6
        // it stops short at 10.5.
        Assert.True(truck.Stretched(7f).Meets(ahead));
        Assert.False(truck.Stretched(7f).Meets(behind));
        Assert.False(truck.Stretched(6f).Meets(ahead));
    }
}
