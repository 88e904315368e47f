using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// Shows by shape what a button's grey tint shows by colour: while <see cref="button"/> cannot be pressed, the
/// <see cref="mark"/> (a badge with a lock) is shown on it, so the state reads without telling colours apart.
/// </summary>
public sealed class UsableMark : Component
{
    public Button? button;

    public GameObject? mark;

    protected override void LateUpdate()
    {
        if (button is null || mark is null)
        {
            return;
        }

        bool unusable = !button.IsInteractable();
        if (mark.activeSelf != unusable)
        {
            mark.SetActive(unusable);
        }
    }
}
