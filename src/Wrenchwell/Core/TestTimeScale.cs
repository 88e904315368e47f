using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>
/// Debug buttons that speed up the whole game clock. A value set here lasts until a boost or a time skip sets
/// the time scale again.
/// </summary>
public sealed class TestTimeScale : Component
{
    public void OnClick_x2() => Time.timeScale = 2f;

    public void OnClick_x5() => Time.timeScale = 5f;

    public void OnClick_x10() => Time.timeScale = 10f;
}
