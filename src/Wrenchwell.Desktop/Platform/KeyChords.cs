using Raylib_cs;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// Which modifiers (Ctrl, Shift, Alt) were held as each key went down, from the window's key queue: a modifier
/// counts from the moment its press is queued until the window reports it up, so a chord counts however short
/// both presses were, even when both went down and up between two frames. The window queues presses only, so
/// a modifier released and a key pressed within one frame still count together.
/// </summary>
internal sealed class KeyChords
{
    private readonly List<(KeyboardKey Key, Modifiers With)> _pressed = new();
    private Modifiers _held;

    [Flags]
    public enum Modifiers
    {
        None = 0,
        Control = 1,
        Shift = 2,
        Alt = 4,
    }

    public static Modifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftControl or KeyboardKey.RightControl => Modifiers.Control,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => Modifiers.Shift,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => Modifiers.Alt,
        _ => Modifiers.None,
    };

    /// <summary>A new frame: forgets the previous frame's presses (the held modifiers stay).</summary>
    public void BeginFrame() => _pressed.Clear();

    /// <summary>A key from the queue went down, in queue order.</summary>
    public void Down(KeyboardKey key)
    {
        Modifiers modifier = ModifierOf(key);
        if (modifier != Modifiers.None)
        {
            _held |= modifier;
        }
        else
        {
            _pressed.Add((key, _held));
        }
    }

    /// <summary>After the queue: the modifiers held now are those the window reports down.</summary>
    public void EndFrame(Func<KeyboardKey, bool> isDown)
    {
        _held = Modifiers.None;
        foreach (KeyboardKey key in new[] { KeyboardKey.LeftControl, KeyboardKey.RightControl, KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftAlt, KeyboardKey.RightAlt })
        {
            if (isDown(key))
            {
                _held |= ModifierOf(key);
            }
        }
    }

    /// <summary>Whether <paramref name="key"/> went down this frame with at least the modifiers <paramref name="with"/> held.</summary>
    public bool WasPressed(KeyboardKey key, Modifiers with)
    {
        foreach ((KeyboardKey k, Modifiers m) in _pressed)
        {
            if (k == key && (m & with) == with)
            {
                return true;
            }
        }

        return false;
    }
}
