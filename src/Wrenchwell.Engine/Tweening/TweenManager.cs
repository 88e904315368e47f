namespace Wrenchwell.Engine;

/// <summary>Runs the runtime's tweens each frame.</summary>
public sealed class TweenManager
{
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }
}
