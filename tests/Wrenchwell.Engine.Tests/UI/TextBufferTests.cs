/*
 * Checks that a Text label fed through SetText keeps its characters in a buffer, builds a string
 * only when text is read, and reuses that string until the characters change. One test takes a
 * single label through changes, growth and plain assignment while measuring allocations; the other
 * checks that a cloned label shares no buffer with its source.
 */
using System.Numerics;

namespace Wrenchwell.Engine.Tests.UI;

public sealed class TextBufferTests
{
    [Fact]
    public void Characters_shown_from_a_buffer_read_back_as_the_same_text_and_make_one_string_per_change()
    {
        using var ui = new UiFixture();
        Text label = UiFixture.Element("coins", ui.Root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120f, 50f)).gameObject.AddComponent<Text>();
        label.text = "12.00 K";

        label.SetText("12.00 K");
        string kept = label.text;
        Assert.Equal("12.00 K", kept);

        label.SetText("12.01 K"); // warm the buffer
        label.SetText("12.02 K");
        // Counts this thread only. Both calls below, one with new characters and one with the
        // same, must fit the buffer already there; reading text in between would add a string to
        // the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText("12.03 K");
        label.SetText("12.03 K");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(label.textSpan.SequenceEqual("12.03 K"));

        string first = label.text;
        Assert.Equal("12.03 K", first);
        Assert.Same(first, label.text); // read again: the same string, not a new one

        label.SetText("a longer text than the first buffer holds, to make it grow");
        Assert.Equal("a longer text than the first buffer holds, to make it grow", label.text);
        label.text = "plain";
        Assert.True(label.textSpan.SequenceEqual("plain"));
    }

    [Fact]
    public void A_copy_of_a_label_keeps_its_text_when_the_original_shows_new_characters()
    {
        using var ui = new UiFixture();
        Text label = UiFixture.Element("coins", ui.Root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120f, 50f)).gameObject.AddComponent<Text>();
        label.SetText("1.00 M");

        Text copy = EngineObject.Instantiate(label.gameObject, ui.Root).GetComponent<Text>()!;
        label.SetText("2.00 M");
        copy.SetText("3.00 M");

        // Both labels are read after both writes, so with a shared buffer the first would show
        // "3.00 M" too.
        Assert.Equal("2.00 M", label.text);
        Assert.Equal("3.00 M", copy.text);
    }
}
