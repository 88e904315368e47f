/*
 * Checks KeyMap.Keys, the list of pairs of a window key and a game key: sampled pairs must be in
 * it, and a window key may stand in one pair only.
 */
using Raylib_cs;
using Wrenchwell.Desktop.Platform;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Tests;

public class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Kp5, KeyCode.Alpha5)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.KpAdd, KeyCode.Plus)]
    [InlineData(KeyboardKey.Equal, KeyCode.Plus)]
    [InlineData(KeyboardKey.Minus, KeyCode.Minus)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.RightShift, KeyCode.RightShift)]
    public void Window_keys_reach_the_game_as_its_key_codes(KeyboardKey key, KeyCode code)
    {
        Assert.Contains((key, code), KeyMap.Keys);
    }

    /// <summary>
    /// Two window keys may share a game key, as KpAdd and Equal both give Plus, so the window side
    /// alone is counted: a repeated key makes the distinct count smaller than the list.
    /// </summary>
    [Fact]
    public void No_window_key_means_two_game_keys()
    {
        Assert.Equal(KeyMap.Keys.Count, KeyMap.Keys.Select(k => k.Key).Distinct().Count());
    }
}
