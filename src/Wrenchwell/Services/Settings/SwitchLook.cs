using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// How a switch shows its state: a pill whose colour blends from the off colour to the on colour, a round handle
/// that slides from the left end (off) to the right end (on), and the word ON or OFF on the side the handle left.
/// </summary>
public sealed class SwitchLook : Component
{
    public Image? background;
    public RectTransform? handle;
    public Text? stateText;
    public Color onColor = Color.Hex("#3FC25E");
    public Color offColor = Color.Hex("#9AA3B5");

    /// <summary>Horizontal distance of the handle's centre from the switch's centre at either end.</summary>
    public float handleTravel = 40f;

    /// <summary>Shows the switch <paramref name="amountOn"/> of the way from off (0) to on (1).</summary>
    public void Show(float amountOn)
    {
        float t = Math.Clamp(amountOn, 0f, 1f);
        if (background is not null)
        {
            background.color = Color.Lerp(offColor, onColor, t);
        }

        if (handle is not null)
        {
            handle.anchoredPosition = new Vector2(Mathf.Lerp(-handleTravel, handleTravel, t), handle.anchoredPosition.Y);
        }

        if (stateText is not null)
        {
            bool on = t >= 0.5f;
            stateText.text = Localization.Get(on ? "On" : "Off");
            stateText.alignment = on ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        }
    }

    public void Show(bool on) => Show(on ? 1f : 0f);

    /// <summary>Whether the switch reads on now.</summary>
    public bool showsOn => stateText?.text == Localization.Get("On");
}
