/*
 * Feeds scripted button events through RawMouseButtons and checks which come out, written as text
 * such as "down 150,60 up 150,60". Streams holds the cases; the theory turns each into RawButton
 * events served by FakeSource, drains them with OverWindow as the hit test and compares the text
 * Describe makes. Two further tests cover forgetting a held press and closing the source.
 */
using Wrenchwell.Desktop.Platform;

namespace Wrenchwell.Desktop.Tests;

/// <summary>Which raw button events become clicks of the game's window, from a fake source (no X server).</summary>
public sealed class RawMouseButtonsTests
{
    // The game's window: screen pixels 100..299 across, 50..149 down.
    private static bool OverWindow(int x, int y) => x >= 100 && x < 300 && y >= 50 && y < 150;

    // Each event is four numbers: 1 for a press or 0 for a release, the button, and the pointer's x and y.
    public static TheoryData<string, int[], string> Streams() => new()
    {
        { "a left click over the window", [1, 1, 150, 60, 0, 1, 150, 60], "down 150,60 up 150,60" },
        { "the right and middle buttons", [1, 3, 150, 60, 0, 3, 150, 60, 1, 2, 150, 60, 0, 2, 150, 60], "" },
        { "a left press beside the window and its release over it", [1, 1, 99, 60, 0, 1, 150, 60], "" },
        { "a left press just below the window", [1, 1, 150, 150, 0, 1, 150, 150], "" },
        { "a press over the window released outside it", [1, 1, 299, 149, 0, 1, 400, 400], "down 299,149 up 400,400" },
        { "a right click while the left is held", [1, 1, 150, 60, 1, 3, 160, 60, 0, 3, 160, 60, 0, 1, 170, 60], "down 150,60 up 170,60" },
        { "a second press before the release (two devices)", [1, 1, 150, 60, 1, 1, 151, 60, 0, 1, 152, 60, 0, 1, 153, 60], "down 150,60 up 152,60" },
        { "two quick clicks between two frames", [1, 1, 150, 60, 0, 1, 150, 60, 1, 1, 200, 70, 0, 1, 200, 70], "down 150,60 up 150,60 down 200,70 up 200,70" },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Only_left_presses_over_the_window_and_their_releases_count(string what, int[] numbers, string expected)
    {
        // Every four numbers make one event: 1, 1, 150, 60 is a press of button 1 at (150, 60). A
        // stream's length must be a multiple of four, or the last chunk is too short to index.
        RawButton[] events = numbers.Chunk(4).Select(n => new RawButton(n[0] == 1, n[1], n[2], n[3])).ToArray();
        using var buttons = new RawMouseButtons(new FakeSource(events));
        var got = new List<RawMouseButtons.ButtonEvent>();
        // A single drain has to deliver the whole stream, as when all of it arrives between two
        // frames.
        buttons.Drain(got, OverWindow);
        // The message carries the case's name and the events received, which a bare comparison of
        // strings would not tie to a case.
        Assert.True(expected == Describe(got), what + ": " + Describe(got));
    }

    [Fact]
    public void A_forgotten_press_lets_the_next_one_count_and_drops_its_late_release()
    {
        // A press without its release leaves the button held when the first drain ends, which is
        // the state Forget has to clear.
        var source = new FakeSource([new(true, 1, 150, 60)]);
        using var buttons = new RawMouseButtons(source);
        var got = new List<RawMouseButtons.ButtonEvent>();
        buttons.Drain(got, OverWindow);
        Assert.Equal("down 150,60", Describe(got));

        buttons.Forget(); // the window lost the pointer
        // The late release is queued ahead of the new press, so it is met while no press is held
        // and must be dropped.
        source.Add(new(false, 1, 150, 60), new(true, 1, 160, 60));
        buttons.Drain(got, OverWindow);
        // The list was not cleared here, so this also relies on Drain discarding the earlier "down
        // 150,60".
        Assert.Equal("down 160,60", Describe(got));
    }

    [Fact]
    public void Closing_closes_the_source()
    {
        var source = new FakeSource([]);
        new RawMouseButtons(source).Dispose();
        Assert.True(source.Closed);
    }

    private static string Describe(List<RawMouseButtons.ButtonEvent> events) =>
        string.Join(' ', events.Select(e => (e.Down ? "down " : "up ") + e.RootX + "," + e.RootY));

    private sealed class FakeSource(RawButton[] events) : IRawButtonSource
    {
        /// <summary>
        /// First in, first out. TryNext returns false once the queue is empty, which ends a drain,
        /// and Add can then supply events for the next one.
        /// </summary>
        private readonly Queue<RawButton> _events = new(events);

        public bool Closed { get; private set; }

        public void Add(params RawButton[] more)
        {
            foreach (RawButton e in more)
            {
                _events.Enqueue(e);
            }
        }

        public bool TryNext(out RawButton next) => _events.TryDequeue(out next);

        public void Dispose() => Closed = true;
    }
}
