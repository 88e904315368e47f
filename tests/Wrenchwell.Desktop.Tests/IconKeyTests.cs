using Wrenchwell.Desktop.Rendering;

namespace Wrenchwell.Desktop.Tests;

public class IconKeyTests
{
    [Theory]
    [InlineData("speed", "speed")]
    [InlineData("Speed", "speed")]
    [InlineData("icon_speed", "speed")]
    [InlineData("icon-Arrow_Up", "arrow_up")]
    [InlineData(" gear ", "gear")]
    [InlineData("rounded", "rounded")]
    [InlineData("", "")]
    public void Sprite_names_name_their_icon_in_one_form(string sprite, string key)
    {
        Assert.Equal(key, Icons.Normalise(sprite));
        Assert.Equal(key, Icons.Normalise(sprite)); // the second time from what the first one kept
    }

    /// <summary>A key already in its normal form is drawn without a new string each frame.</summary>
    [Fact]
    public void A_key_in_normal_form_is_its_own_key()
    {
        string sprite = new('c', 1); // not interned: the same instance back means no copy was made
        Assert.Same(sprite, Icons.Normalise(sprite));
    }
}
