using Wrenchwell.Services;
using Wrenchwell.Simulation;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Simulation;

/// <summary>
/// The casual player on the real floor and the stand-in ad network: at every look it watches what is offered
/// (the tripled level-up reward, the profit boost, one time skip) to the end, closes each video so the network
/// can offer the next, and leaves nothing open between two looks.
/// </summary>
public sealed class CasualPlayerTests
{
    [Fact]
    public void Each_look_watches_its_videos_to_the_end_and_closes_them_before_the_next_look()
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { Player = SimulatedPlayerKind.Casual, Seed = 5 });
        var casual = (CasualPlayer)session.Player;
        const int looks = 4;
        session.RunFor(CasualPlayer.CheckInSeconds - 10);
        for (int look = 1; look <= looks; look++)
        {
            // Just before the next look: nothing on screen, no skip screen left open, the game at its normal pace.
            Assert.False(AdViewer.Watching, $"a video was left on screen before look {look + 1}");
            Assert.False(LocalAdNetwork.Agent.showing.HasValue);
            Assert.Equal(1f, session.Runtime.Clock.timeScale);
            Assert.True(casual.TimeSkips <= look, $"{casual.TimeSkips} skips in {look} looks");
            session.RunFor(CasualPlayer.CheckInSeconds);
        }

        // Five looks: a skip at each (the first one free), the boost started and extended, level-up rewards tripled.
        Assert.Equal(looks + 1, casual.TimeSkips);
        Assert.InRange(casual.BoostVideos, 2, looks + 1);
        Assert.True(casual.LevelUpRewardsCollected >= 2, $"{casual.LevelUpRewardsCollected} level-up rewards");
        Assert.Equal(casual.TimeSkips - 1 + casual.BoostVideos + casual.LevelUpRewardsCollected, casual.VideosWatched);
        Assert.True(session.Floor!.stats.partsTimeWarped > 0);
    }
}
