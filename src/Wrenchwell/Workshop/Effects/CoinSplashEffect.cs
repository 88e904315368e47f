using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>Plays a burst of coins whenever a reward screen pays out.</summary>
public sealed class CoinSplashEffect : Component
{
    public ParticleSystem? particles;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.SHOW_COIN_SPLASH, ShowSplashEffect);

    protected override void OnEnable() => _bus.Subscribe();

    protected override void OnDisable() => _bus.Unsubscribe();

    public void ShowSplashEffect() => particles?.Play();
}
