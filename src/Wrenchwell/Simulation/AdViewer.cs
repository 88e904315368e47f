using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Simulation;

/// <summary>
/// What a person at the screen does with the stand-in network's overlay: a rewarded video is watched to its end
/// and then closed with the overlay's own button (closing it sooner would lose its reward); an interstitial is
/// closed at once. The network offers no next video while one is still on screen.
/// </summary>
public static class AdViewer
{
    /// <summary>True while an advertisement is on screen.</summary>
    public static bool Watching => LocalAdNetwork.Agent.showing is not null;

    /// <summary>Closes what is on screen once that loses nothing; true when it closed something.</summary>
    public static bool CloseWhenDone()
    {
        LocalAdNetwork ads = LocalAdNetwork.Agent;
        bool done = ads.showing == AdFormat.Interstitial || (ads.showing == AdFormat.RewardedVideo && ads.videoSecondsLeft <= 0f);
        if (!done)
        {
            return false;
        }

        if (!(ads.overlay?.closeButton is Button close && close.Press()))
        {
            ads.CloseAd();
        }

        return true;
    }
}
