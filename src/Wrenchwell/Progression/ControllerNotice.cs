using Wrenchwell.Config;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// Tells the player that a controller was found (its name and how it plays) or went away, for a few seconds at
/// the top of the screen, whenever it happens during play; the desktop program shows its own short notices on the
/// same strip (<see cref="Show"/>: a screenshot that was not saved).
/// </summary>
public sealed class ControllerNotice : Component
{
    public const float ShowSeconds = 4f;

    /// <summary>The strip shown while the notice is up.</summary>
    public GameObject? strip;

    public Text? message;

    private float _hideAt = float.NegativeInfinity;

    /// <summary>The sentence for a controller named <paramref name="name"/> that connected, or for one that went away.</summary>
    public static string Sentence(bool connected, string name) => connected
        ? Localization.Get("ControllerConnected", ConfigValues.Shorten(name.Length == 0 ? Localization.Get("ControllerUnnamed") : name))
        : Localization.Get("ControllerDisconnected");

    /// <summary>Shows <paramref name="sentence"/> on the strip for <see cref="ShowSeconds"/> seconds.</summary>
    public void Show(string sentence)
    {
        if (message is not null)
        {
            message.text = sentence;
        }

        strip?.SetActive(true);
        _hideAt = Time.unscaledTime + ShowSeconds;
    }

    protected override void Update()
    {
        GamepadState pad = Input.gamepad;
        if (pad.connectedThisFrame || pad.disconnectedThisFrame)
        {
            string sentence = Sentence(pad.connected, pad.name);
            Debug.Log(sentence);
            Show(sentence);
        }
        else if (strip is { activeSelf: true } && Time.unscaledTime >= _hideAt)
        {
            strip.SetActive(false);
        }
    }
}
