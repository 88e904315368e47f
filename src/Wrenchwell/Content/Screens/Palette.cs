using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// The colours of the game's screens: deep navy bars and panels, warm cream cards, and one accent per job
/// (orange buys, green rewards and confirms, blue is the plain choice), so a button's colour says what it does.
/// </summary>
public static class Palette
{
    /// <summary>Text on light cards.</summary>
    public static readonly Color Ink = Color.Hex("#2E2A3B");

    /// <summary>Secondary text on light cards.</summary>
    public static readonly Color InkSoft = Color.Hex("#655F7A"); // 4.9 : 1 on the card inset

    /// <summary>Profit figures written on light cards (the profit accent is too light for text).</summary>
    public static readonly Color ProfitText = Color.Hex("#1C7032");

    /// <summary>Red words on light faces.</summary>
    public static readonly Color RedText = Color.Hex("#B83232");

    /// <summary>Orange figures on light cards.</summary>
    public static readonly Color OrangeText = Color.Hex("#9A5200");

    public static readonly Color White = Color.white;

    /// <summary>Pills and badges of the top bar, over the floor.</summary>
    public static readonly Color Bar = Color.Hex("#1C2640"); // opaque, so world labels never show through the top bar

    /// <summary>The bottom panel.</summary>
    public static readonly Color Panel = Color.Hex("#22304F");

    /// <summary>The bottom panel's top edge.</summary>
    public static readonly Color PanelEdge = Color.Hex("#3A4C75");

    /// <summary>Pop-up cards.</summary>
    public static readonly Color Card = Color.Hex("#FFF7EA");

    /// <summary>Inset areas on cards.</summary>
    public static readonly Color CardInset = Color.Hex("#F3E6CF");

    /// <summary>Upgrade cards.</summary>
    public static readonly Color UpgradeFace = Color.Hex("#FFFFFF");

    public static readonly Color UpgradeShadow = Color.Hex("#9AA6C2");

    /// <summary>Buying: prices, ribbons.</summary>
    public static readonly Color Orange = Color.Hex("#FF9A1F");

    public static readonly Color OrangeShadow = Color.Hex("#C86A00");

    /// <summary>Rewards and confirmations.</summary>
    public static readonly Color Green = Color.Hex("#3FC25E");

    public static readonly Color GreenShadow = Color.Hex("#268A40");

    /// <summary>The plain choice.</summary>
    public static readonly Color Blue = Color.Hex("#3A8BF2");

    public static readonly Color BlueShadow = Color.Hex("#2260B8");

    /// <summary>Round navigation buttons.</summary>
    public static readonly Color Nav = Color.Hex("#FFFFFF");

    public static readonly Color NavShadow = Color.Hex("#A8B3CC");

    /// <summary>Alerts: badges, the no-ads cross.</summary>
    public static readonly Color Red = Color.Hex("#F04E4E");

    /// <summary>Gold, for stars and coin-coloured text.</summary>
    public static readonly Color Gold = Color.Hex("#FFC83D");

    /// <summary>The upgrade kinds' badges.</summary>
    public static readonly Color SpeedAccent = Color.Hex("#3A8BF2");

    public static readonly Color ProfitAccent = Color.Hex("#3FC25E");

    public static readonly Color WorkersAccent = Color.Hex("#FF9A1F");

    /// <summary>The dim behind a pop-up.</summary>
    public static readonly Color Backdrop = new(0.03f, 0.04f, 0.09f, 0.62f);

    public static readonly Color ProgressTrack = Color.Hex("#0E1426");

    public static readonly Color ProgressFill = Color.Hex("#5BE07D");

    /// <summary>The shine stripe swept over wiggling buttons.</summary>
    public static readonly Color Shine = new(1f, 1f, 1f, 0.35f);

    /// <summary>Outline of white text on coloured buttons.</summary>
    public static readonly Color TextShade = new(0f, 0f, 0f, 0.35f);

    /// <summary>Outline of text over the floor or over gold, where the light shade is not enough.</summary>
    public static readonly Color TextShadeStrong = new(0f, 0f, 0f, 0.8f);

    /// <summary>Tint of a button face while pressed.</summary>
    public static readonly Color Pressed = new(0.86f, 0.86f, 0.86f);

    /// <summary>Tint of a button face while it cannot be used (with the dim of <see cref="ButtonFeel"/>).</summary>
    public static readonly Color Disabled = new(0.7f, 0.7f, 0.74f);
}
