using Raylib_cs;
using Wrenchwell.Desktop.Platform;

namespace Wrenchwell.Desktop.Tests;

public class KeyQueueTests
{
    /// <summary>
    /// The replay window's stop key, read from the queue of presses since the previous frame: a tap that went down
    /// and up between two slow frames is found wherever it stands in the queue, and the queue is emptied either way.
    /// </summary>
    [Theory]
    [InlineData("Escape", true)] // a tap within one frame: the window already reports Escape up
    [InlineData("A Space Escape", true)]
    [InlineData("Escape Escape", true)]
    [InlineData("A Space", false)]
    [InlineData("", false)]
    public void Escape_is_found_among_the_queued_presses_and_the_queue_is_emptied(string queued, bool found)
    {
        var queue = new Queue<int>(queued.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => (int)Enum.Parse<KeyboardKey>(k)));
        bool seen = WindowInput.Queued(KeyboardKey.Escape, () => queue.TryDequeue(out int k) ? k : 0);

        Assert.Equal(found, seen);
        Assert.Empty(queue);
    }
}
