namespace Wrenchwell.Content.Screens;

/// <summary>Sprite keys of the icons the renderer draws as vector shapes; any other key draws a rounded shape.</summary>
public static class IconKeys
{
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Speed = "speed";
    public const string Profit = "profit";
    public const string Workers = "workers";
    public const string Lock = "lock";
    public const string Play = "play";
    public const string Close = "close";
    public const string Star = "star";
    public const string Clock = "clock";
    public const string Gear = "gear";
    public const string Map = "map";
    public const string Cart = "cart";
    public const string Arrow = "arrow";
    public const string Circle = "circle";
    public const string Rounded = "rounded";
}
