using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The local ad network's object: kept across scene loads, it carries the overlay canvas and gives the network
/// its update on the main loop in real time.
/// </summary>
public sealed class LocalAdNetworkRunner : Component
{
    private LocalAdNetwork _network = null!;

    /// <summary>The full-screen overlay the network shows its advertisements on.</summary>
    public AdOverlay overlay { get; private set; } = null!;

    internal static LocalAdNetworkRunner Create(LocalAdNetwork network)
    {
        GameObject root = GameObject.CreateUI(nameof(LocalAdNetwork));
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = LocalAdNetwork.OverlaySortingOrder;
        LocalAdNetworkRunner runner = root.AddComponent<LocalAdNetworkRunner>();
        runner._network = network;
        runner.overlay = AdOverlay.Build(root.transform, network.CloseAd);
        DontDestroyOnLoad(root);
        return runner;
    }

    protected override void Update() => _network.Tick(Time.unscaledDeltaTime);
}
