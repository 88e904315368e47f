using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>Plays a burst of coins whenever a reward screen pays out.</summary>
public sealed class CoinSplashEffect : Component
{
    public ParticleSystem? particles;

    private Action? _show;

    protected override void Awake() => _show = ShowSplashEffect;

    protected override void OnEnable()
    {
        if (EventManager.Instance.IsAlive())
        {
            EventManager.Instance.StartListening(EventKind.SHOW_COIN_SPLASH, _show!);
        }
    }

    protected override void OnDisable()
    {
        if (EventManager.Instance.IsAlive())
        {
            EventManager.Instance.StopListening(EventKind.SHOW_COIN_SPLASH, _show!);
        }
    }

    public void ShowSplashEffect() => particles?.Play();
}
