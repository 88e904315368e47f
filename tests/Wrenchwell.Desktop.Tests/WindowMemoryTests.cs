/*
 * Feeds WindowMemory.Read a lookup function and a fixed pair of screens, so neither a preferences
 * file nor a real display takes part. Cases supplies rows of five stored values, Store turns a row
 * into the lookup, and the theories compare the size, position and fullscreen flag that come back.
 * Size and position are judged separately: either can be null while the other is kept.
 */
using System.Drawing;
using Wrenchwell.Desktop.Platform;

namespace Wrenchwell.Desktop.Tests;

/// <summary>The window's placement read back from the preferences, range-checked against the screens there are now.</summary>
public sealed class WindowMemoryTests
{
    /// <summary>Two screens side by side: 1920x1080 at the origin and 1280x1024 to its right.</summary>
    private static readonly Rectangle[] Screens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// The grab case leaves a 64 by 64 corner visible: x is 1920 + 1280 - 64 = 3136 and y is 1024 -
    /// 64 = 960. In the gap case y = 1030 lies below the second screen's 1024 rows, and x = 2000 is
    /// already past the first screen's 1920 columns.
    /// </summary>
    public static TheoryData<string, int?[], Size?, Point?> Cases() => new()
    {
        // x, y, width, height, fullscreen as stored (null: not stored)
        { "all of it on the first screen", [300, 60, 540, 960, 0], new Size(540, 960), new Point(300, 60) },
        { "on the second screen", [2000, 10, 540, 960, 0], new Size(540, 960), new Point(2000, 10) },
        { "half over the edge of a screen", [1700, 100, 540, 960, 0], new Size(540, 960), new Point(1700, 100) },
        { "just enough on screen to grab", [1920 + 1280 - 64, 1024 - 64, 540, 960, 0], new Size(540, 960), new Point(3136, 960) },
        { "off every screen to the right", [3300, 100, 540, 960, 0], new Size(540, 960), null },
        { "off every screen above", [100, -2000, 540, 960, 0], new Size(540, 960), null },
        { "in the gap below the smaller screen", [2000, 1030, 540, 960, 0], new Size(540, 960), null },
        { "too small a size", [300, 60, 40, 960, 0], null, new Point(300, 60) },
        { "a size beyond every screen", [0, 0, 4000, 960, 0], null, new Point(0, 0) },
        { "a negative size", [0, 0, -540, 960, 0], null, new Point(0, 0) },
        { "nothing stored", [null, null, null, null, null], null, null },
        { "a position without a size", [300, 60, null, null, null], null, new Point(300, 60) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_placement_is_kept_only_where_it_fits(string what, int?[] stored, Size? size, Point? position)
    {
        (Size? readSize, Point? readPosition, bool fullscreen) = WindowMemory.Read(Store(stored), Screens);

        // Two nulls compare equal here, so a rejected size passes only where the row expects null.
        Assert.True(size == readSize, $"{what}: size {readSize}");
        Assert.True(position == readPosition, $"{what}: position {readPosition}");
        Assert.False(fullscreen);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(null, false)]
    public void Fullscreen_is_remembered_only_as_a_plain_yes(int? stored, bool fullscreen)
    {
        // The first four values fit the first screen, so only the fifth varies.
        Assert.Equal(fullscreen, WindowMemory.Read(Store([300, 60, 540, 960, stored]), Screens).Fullscreen);
    }

    private static Func<string, int?> Store(int?[] values)
    {
        // This order must match the value order in the rows; a key not listed gives index -1 and
        // throws.
        var keys = new[] { WindowMemory.XKey, WindowMemory.YKey, WindowMemory.WidthKey, WindowMemory.HeightKey, WindowMemory.FullscreenKey };
        return key => values[Array.IndexOf(keys, key)];
    }
}
