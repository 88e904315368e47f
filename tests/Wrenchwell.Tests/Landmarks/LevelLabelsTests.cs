using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Locations;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Landmarks;

/// <summary>Every level number says whose it is: the player's on the top bar, the workshop's in the landmark shop.</summary>
public sealed class LevelLabelsTests
{
    [Fact]
    public void The_bar_shows_the_player_level_and_the_landmark_shop_the_workshop_level_its_locks_wait_for()
    {
        using TestHost host = Tests.Workshop.CameraHomeTests.Boot(1080, 1920).Host;
        GameManager game = GameManager.Instance;
        game.progress.locationProgressList[0].locationLevel = 3;
        game.progress.AddLocationProgress(1);
        game.progress.locationProgressList[1].locationLevel = 4; // player level: 1 + (3 - 1) + (4 - 1)
        EventManager.Instance.TriggerEvent(EventKind.LEVEL_UP);
        host.Frame();
        Assert.Equal("Player level 6", EngineObject.FindObjectOfType<TopBar>()!.levelTxt!.text);

        LandmarkShop shop = EngineObject.FindObjectOfType<LandmarkShop>(includeInactive: true)!;
        shop.OpenPanel();
        host.Seconds(0.5f);
        Assert.Equal("Workshop level 3", shop.workshopLevelTxt!.text);

        // A row whose next piece needs a higher workshop level than 3 says so, in those words.
        LandmarkShopItem? locked = null;
        int needed = 0;
        foreach (LandmarkShopItem item in shop.items)
        {
            Ornament? row = game.OrnamentRow(0, item.key);
            if (row is { levels.Count: > 0 } && row.levels[0].unlocksAtLevel > 3)
            {
                locked = item;
                needed = row.levels[0].unlocksAtLevel;
                break;
            }
        }

        Assert.NotNull(locked);
        Assert.Equal("Unlocks at workshop level " + needed, locked!.descriptionTxt!.text);
        Assert.Equal("Locked", locked.priceTxt!.text);
        Assert.False(locked.buyBtn!.interactable);
    }
}
