using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Locations;
using Wrenchwell.Services;

namespace Wrenchwell.Simulation;

/// <summary>
/// The greedy player's way through the locations, through the screens a person uses: it buys every ornament the
/// landmark shop offers as soon as the coins reach (watching the video of a video ornament when one is ready),
/// closes the shop so the pieces appear, taps through the congratulations and the new-location announcement of a
/// finished landmark, and then opens the locations panel and travels to the next location.
/// </summary>
public sealed class LandmarkJourney
{
    private LandmarkShop? _shop;
    private NewLocation? _announcement;
    private BuildingFinishedMenu? _congratulations;
    private LocationsMenu? _menu;

    /// <summary>Ornament levels bought (with coins or a video).</summary>
    public int OrnamentsBought { get; private set; }

    /// <summary>Coins spent in the landmark shop.</summary>
    public long CoinsSpent { get; private set; }

    /// <summary>Starting coins of the locations unlocked.</summary>
    public long CoinsGifted { get; private set; }

    /// <summary>Ornament videos asked for.</summary>
    public int VideosAsked { get; private set; }

    /// <summary>Finds the screens of the scene that runs now.</summary>
    public void Bind()
    {
        _shop = EngineObject.FindObjectOfType<LandmarkShop>(includeInactive: true);
        _announcement = EngineObject.FindObjectOfType<NewLocation>(includeInactive: true);
        _congratulations = EngineObject.FindObjectOfType<BuildingFinishedMenu>(includeInactive: true);
        _menu = EngineObject.FindObjectOfType<LocationsMenu>(includeInactive: true);
    }

    /// <summary>One look; true when it asked for a switch of location (the scene reloads after this frame).</summary>
    public bool Act(GameManager game)
    {
        if (!_shop.IsAlive())
        {
            return false;
        }

        TapThroughAnnouncement();
        BuyOrnaments(game);
        return game.currentLocationData.isBuildingFinished && TravelOn(game);
    }

    private void TapThroughAnnouncement()
    {
        if (_congratulations.IsAlive() && _congratulations!.closeBtn is Button ok && ok.isActiveAndEnabled)
        {
            ok.Press();
        }

        if (!_announcement.IsAlive())
        {
            return;
        }

        if (_announcement!.backgroundButton is Button next && next.isActiveAndEnabled)
        {
            next.Press();
        }

        if (_announcement.newLocationPanel is Button panel && panel.isActiveAndEnabled)
        {
            panel.Press();
        }
    }

    private void BuyOrnaments(GameManager game)
    {
        LandmarkShop shop = _shop!;
        if (shop.pendingVideoKey is not null)
        {
            return; // the shop stays open until the video has paid, so the piece appears when it closes
        }

        if (LocalAdNetwork.Agent.showing == AdFormat.RewardedVideo)
        {
            AdViewer.CloseWhenDone(); // the video has paid once it has run; the player closes it
        }

        bool bought = false;
        while (Cheapest(game) is string key)
        {
            if (!shop.isOpen)
            {
                EventManager.Instance.TriggerEvent(EventKind.OPEN_ORNAMENT_MENU);
            }

            ulong before = game.softCurrency;
            OrnamentOffer offer = game.OfferOrnament(key);
            int level = GameManager.OrnamentLevel(game.currentLocationData, key);
            shop.Buy(key);
            if (offer == OrnamentOffer.Video)
            {
                VideosAsked++;
                if (shop.pendingVideoKey is not null)
                {
                    return;
                }
            }

            if (GameManager.OrnamentLevel(game.currentLocationData, key) == level)
            {
                break; // refused: try again at the next look
            }

            OrnamentsBought++;
            CoinsSpent += (long)(before - game.softCurrency);
            bought = true;
        }

        if (shop.isOpen && (bought || shop.pendingVideoKey is null))
        {
            shop.ClosePanel();
        }
    }

    /// <summary>The ornament to buy now: any video one that is ready, else the cheapest affordable one.</summary>
    private static string? Cheapest(GameManager game)
    {
        string? best = null;
        ulong bestPrice = ulong.MaxValue;
        LocationData location = game.currentLocationData;
        foreach (string key in OrnamentGroups.Keys)
        {
            OrnamentOffer offer = game.OfferOrnament(key);
            if (offer == OrnamentOffer.Video && Progression.Ports.IsVideoAvailable())
            {
                return key;
            }

            if (offer == OrnamentOffer.Available && game.OrnamentRow(location.locationNumber, key) is Ornament row)
            {
                ulong price = row.levels[GameManager.OrnamentLevel(location, key)].nextLevelPrice;
                if (price < bestPrice)
                {
                    bestPrice = price;
                    best = key;
                }
            }
        }

        return best;
    }

    /// <summary>Opens the locations panel and travels to the next location the first time it is open.</summary>
    private bool TravelOn(GameManager game)
    {
        int next = game.currentLocationNumber + 1;
        if (!_menu.IsAlive() || game.LocationRow(next) is null || game.LocationRecord(next) is not null)
        {
            return false;
        }

        EventManager.Instance.TriggerEvent(EventKind.OPEN_LOCATIONS_MENU);
        LocationsMenuElement? element = _menu!.elements.Find(e => e.number == next);
        if (element?.button is not Button tile || !tile.isActiveAndEnabled || !tile.interactable)
        {
            _menu.ClosePanel();
            return false;
        }

        ulong before = Purse(game);
        tile.Press();
        CoinsGifted += (long)(Purse(game) - before);
        return true;
    }

    /// <summary>Coins of every location together.</summary>
    public static ulong Purse(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        ulong sum = 0;
        foreach (LocationData d in game.progress.locationProgressList)
        {
            sum = unchecked(sum + d.softCurrency);
        }

        return sum;
    }
}
