using Raylib_cs;
using Wrenchwell.Desktop.Platform;

namespace Wrenchwell.Desktop.Tests;

public class KeyChordsTests
{
    /// <summary>
    /// Frames split by ';', each "queued keys | keys the window reports down after the queue"; the answer is
    /// whether Q went down with Ctrl in the last frame.
    /// </summary>
    [Theory]
    [InlineData("LeftControl Q |", true)] // both down and up between two frames (xdotool key ctrl+q on a busy machine)
    [InlineData("RightControl Q |", true)]
    [InlineData("LeftControl | LeftControl; Q | LeftControl Q", true)] // Ctrl held over frames
    [InlineData("LeftControl | LeftControl; | LeftControl; Q |", true)] // Ctrl up by the poll of Q's frame: it was down as Q went down
    [InlineData(" | LeftControl; Q | LeftControl", true)] // Ctrl already down when the window got the keyboard
    [InlineData("LeftShift LeftControl Q |", true)] // more modifiers held than asked for
    [InlineData("Q |", false)]
    [InlineData("Q LeftControl |", false)] // Ctrl came after Q
    [InlineData("LeftControl |; Q |", false)] // Ctrl released a frame before Q
    [InlineData("LeftShift Q |", false)]
    [InlineData("LeftControl Q |; Q |", false)] // the chord is reported in its own frame only
    [InlineData("LeftControl W |", false)]
    public void A_key_counts_with_the_modifiers_queued_before_it_until_they_are_reported_up(string frames, bool withControl)
    {
        var chords = new KeyChords();
        foreach (string frame in frames.Split(';'))
        {
            string[] parts = frame.Split('|');
            chords.BeginFrame();
            foreach (KeyboardKey key in Keys(parts[0]))
            {
                chords.Down(key);
            }

            HashSet<KeyboardKey> down = Keys(parts[1]).ToHashSet();
            chords.EndFrame(down.Contains);
        }

        Assert.Equal(withControl, chords.WasPressed(KeyboardKey.Q, KeyChords.Modifiers.Control));
    }

    private static IEnumerable<KeyboardKey> Keys(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyboardKey>);
}
