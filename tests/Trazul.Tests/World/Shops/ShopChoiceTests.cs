/*
 * Follows a market shop from hidden object to open store: the lookups in ShopManager, the choice
 * overlay opened by a station, the saved record and experience, and the timed drop-in. Market.Open
 * starts the island with the gate bought and the player's level set; Enter and Leave then move the
 * player on and off a station, and Press stands in for a card. The overlay, the managers and the
 * save record are shared statics, so a host must be running before they are used, and timed
 * effects show only after it has been stepped.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Shops;

/// <summary>
/// The market's shops on the authored island: hidden at their places on a fresh game, answered by the manager's
/// lookups, and chosen at a station: the record, the experience, the drop-in with its timeline and the open doors.
/// </summary>
public class ShopChoiceTests
{
    [Fact]
    public void A_fresh_game_has_its_shops_hidden_at_their_places_and_the_lookups_answer_by_kind_and_level()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);

        (Shop.eShopType Type, string Name, Vector3 At)[] expected =
        [
            (Shop.eShopType.CLOTHES, "ClothesShop", new(0f, 0f, -184f)),
            (Shop.eShopType.SPORTS_EQIPMENT, "SportsShop", new(-48f, 0f, -120f)),
            (Shop.eShopType.PLUSHY_TOY, "ToyShop", new(-96f, 0f, -56f)),
        ];
        foreach (var (type, name, at) in expected)
        {
            var shop = Market.ShopOf(type);
            Assert.Equal(name, shop.name);
            Assert.Equal(at, shop.transform.position);
            Assert.False(shop._pVisualObj!.activeSelf, name + " shows on a fresh game");
            Assert.False(shop._pPurchased);
            Assert.Same(shop.gameObject, ShopManager.SelectShopObj(type));
        }
        Assert.Empty(GameManager._pSaveData._data._shops);
        // The two lookups treat an unknown kind differently: GetShopByType falls back to the
        // clothes shop, while SelectShopObj gives null for it and for a number outside the enum.
        Assert.Same(Market.ShopOf(Shop.eShopType.CLOTHES), ShopManager.GetShopByType(Shop.eShopType.UNKNOWN));
        Assert.Same(Market.ShopOf(Shop.eShopType.PLUSHY_TOY), ShopManager.GetShopByType(StockItem.EStockItemType.ANIMAL_TOY));
        Assert.Null(ShopManager.SelectShopObj(Shop.eShopType.UNKNOWN));
        Assert.Null(ShopManager.SelectShopObj((Shop.eShopType)7));
        // A shop has no station until a choice ties one to it, so on a fresh game there is nothing
        // to find.
        Assert.Null(ShopManager.GetShopUpgraderFromType(Shop.eShopType.CLOTHES));

        // Stations exist for base levels 1 to 3. The values around them, including 0 and 4, must
        // give null and not the nearest station.
        int[] levels = [-1, 0, 1, 2, 3, 4];
        int?[] baseLevels = [null, null, 1, 2, 3, null];
        for (int i = 0; i < levels.Length; i++)
            Assert.Equal(baseLevels[i], ShopManager.GetShopUpgraderByLvl(levels[i])?._baseLvl);
        // The double hyphen is the "T-" prefix followed by x -24, then come z -80, the tag and a
        // suffix. Saved data is found by this key, so moving or retagging the station would change
        // it.
        Assert.Equal("T--24_-80_Untaggedshopupg", Market.Station(1)._pSaveKey);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Below_the_station_level_the_level_bubble_shows_and_from_it_the_choice_opens_and_holds_movement()
    {
        using var host = new HeadlessFixture();
        // One level short of what the station with base level 1 asks for.
        var player = Market.Open(host, playerLevel: 0);
        var station = Market.Station(1);
        var overlay = ScreenOverlayShopChoice._pInstance!;

        Market.Enter(host, player, station);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, station._progressBubble!._displayStatus);
        Assert.False(overlay._pIsShowing);
        Market.Leave(host, player);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, station._progressBubble._displayStatus);

        GameManager._pSaveData._data._currentLvl = 1;
        Market.Enter(host, player, station);
        Assert.True(overlay._pIsShowing);
        Assert.Same(station, overlay._activeShopUpgrader);
        // The open overlay holds movement at 0, and it must be 1 again once the overlay has
        // closed.
        Assert.Equal(0f, GameManager.inputMoveFrac);
        // In the first island's first tutorial the list glides to its middle and stops there.
        host.StepSeconds(2f);
        Assert.Equal(ScreenOverlayShopChoice.GLIDE_TO_FIRST, overlay._targetScrollFrac);
        Assert.True(overlay._targetScrollFracComplete);
        Assert.Equal(ScreenOverlayShopChoice.GLIDE_TO_FIRST, overlay._scrollRect!.horizontalNormalizedPosition, 2);
        overlay.OnBtnClose();
        host.StepSeconds(1f);
        Assert.False(overlay._pIsShowing);
        Assert.Equal(1f, GameManager.inputMoveFrac);
        // Closing without pressing a card is not a choice and leaves no record.
        Assert.Empty(GameManager._pSaveData._data._shops);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_choice_records_the_shop_gives_experience_and_drops_it_in_at_the_station_with_its_doors_opening()
    {
        using var host = new HeadlessFixture();
        var player = Market.Open(host, playerLevel: 1);
        var station = Market.Station(1);
        var shop = Market.ShopOf(Shop.eShopType.SPORTS_EQIPMENT);
        var overlay = ScreenOverlayShopChoice._pInstance!;
        var data = GameManager._pSaveData._data;
        // Read before the choice, because the gain is checked as a difference and not as a fixed
        // total.
        int xp = data._currentXP;

        Market.Enter(host, player, station);
        Market.Press(overlay, Shop.eShopType.SPORTS_EQIPMENT);
        // One press chooses: a second press, while the overlay closes, records nothing more.
        Market.Press(overlay, Shop.eShopType.CLOTHES);

        var record = Assert.Single(data._shops);
        Assert.Equal((Shop.eShopType.SPORTS_EQIPMENT, 1), (record!._type, record._lvl));
        Assert.Equal(xp + ScreenOverlayShopChoice.CHOICE_XP, data._currentXP);
        Assert.True(shop._pPurchased);
        Assert.Equal(1, shop._pLvl);
        // The choice links the shop to this station, whose place it takes over for the landing.
        Assert.Same(station, shop._upgrader);
        Assert.True(shop._pIsDropping);

        // Lifted out of sight and hidden, with the wide view, for 0.75 s; then shown 64 above its place.
        Assert.Equal(-24f, shop.transform.position.X);
        // Hidden, the shop waits higher than the drop begins: the drop height plus
        // HIDDEN_HEIGHT_FACTOR times that height again.
        Assert.Equal(Shop.DROP_HEIGHT * (1f + Shop.HIDDEN_HEIGHT_FACTOR), shop.transform.position.Y, 2);
        Assert.False(shop._pVisualObj!.activeSelf);
        // At 0.7 s the 0.75 s wait is not over. The further 0.1 s takes it just past, so the shop
        // is visible and has hardly begun to fall.
        host.StepSeconds(0.7f);
        Assert.False(shop._pVisualObj.activeSelf);
        Assert.True(GameManager.GetVirtualCamera(GameManager.ECamera.FOLLOW_AIM_AT)!.Lens.FieldOfView > GameManager.DEFAULT_FOV * 1.4f, "the view did not widen for the drop");
        host.StepSeconds(0.1f);
        Assert.True(shop._pVisualObj.activeSelf);
        Assert.True(data._firstShopRevealed);
        Assert.InRange(shop.transform.position.Y, 1f, Shop.DROP_HEIGHT);
        Assert.False(overlay._pIsShowing);

        // While it is still dropping in, the station offers no second choice.
        Market.Leave(host, player);
        // The player was still on the station after the choice, so stepping off and on again is
        // needed to make a new arrival that could open the overlay.
        Market.Enter(host, player, station);
        Assert.False(overlay._pIsShowing);

        Assert.True(host.StepUntil(() => !shop._pIsDropping, 60 * 3), "the drop-in never ended");
        // The shop was authored at x -48 and lands at -24: a chosen shop moves to its station and
        // does not drop back to its first place.
        Assert.Equal(new Vector3(-24f, 0f, -120f), shop.transform.position);
        Assert.True(station._openCircle!.activeSelf);
        Assert.False(station._fenceLockObj!.activeSelf);
        host.StepSeconds(1.1f);
        // The doors slide the same distance in opposite directions, and they are checked a good
        // second after landing because they open only then.
        Assert.Equal(Shop.DOOR_OPEN_X, shop._leftDoor!.localPosition.X, 3);
        Assert.Equal(-Shop.DOOR_OPEN_X, shop._rightDoor!.localPosition.X, 3);
        // The view widened for the drop has to return to its default, or it would stay wide for
        // the rest of the island.
        Assert.Equal(GameManager.DEFAULT_FOV, GameManager.GetVirtualCamera(GameManager.ECamera.FOLLOW_AIM_AT)!.Lens.FieldOfView, 1);
        Assert.Equal(1f, GameManager.inputMoveFrac);
        Assert.Single(data._shops);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_drop_follows_its_curve_from_the_start_point_to_the_place()
    {
        // The last argument is the part of the drop still to go, so it counts down: 1 is the start
        // point and 0 is the final place.
        var start = new Vector3(0f, 64f, 0f);
        Assert.Equal(start, Shop.DropPoint(start, Vector3.Zero, 1f));
        Assert.Equal(Vector3.Zero, Shop.DropPoint(start, Vector3.Zero, 0f));
        // Halfway the elastic landing has overshot: the shop dips below its place before it settles.
        float half = Shop.DropPoint(start, Vector3.Zero, 0.5f).Y;
        Assert.True(half < 1f, "halfway through the drop the shop hangs at " + half);
    }

    [Fact]
    public void A_choice_that_raises_the_level_points_the_next_camera_pan_at_the_next_levels_station()
    {
        using var host = new HeadlessFixture();
        var player = Market.Open(host, playerLevel: 1);
        var data = GameManager._pSaveData._data;
        // Leaves the experience short by exactly what a choice gives, so the choice lands on the
        // threshold. Reaching it has to be enough for the level-up.
        data._currentXP = GameManager._pXPtoLvl - ScreenOverlayShopChoice.CHOICE_XP;

        Market.Enter(host, player, Market.Station(1));
        Market.Press(ScreenOverlayShopChoice._pInstance!, Shop.eShopType.CLOTHES);

        Assert.Equal(2, data._currentLvl);
        // The new level 2 selects the station with base level 2, not the one where the choice was
        // made.
        Assert.Same(Market.Station(2).transform, GameManager._nextCameraPanTarget);
        Assert.Equal(ScreenGame.NEXT_STATION_PAN_HOLD, GameManager._nextCameraPanHold);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Overlay_requests_show_the_choice_for_the_winning_request_and_end_it_when_none_wants_it()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        var overlay = ScreenOverlayShopChoice._pInstance!;
        // Requests are told apart by their source object, so the two plain objects below act as
        // independent askers.
        var requests = new ScreenOverlayRequests(overlay, BooleanStateRequests.ERequestField.SOURCE);
        object low = new(), high = new();

        requests.RequestState(true, low, 0, true);
        host.Step(2);
        Assert.True(overlay._pIsShowing);
        // Priority 5 asking for hidden beats priority 0 asking for shown, although the lower
        // request is still in place.
        requests.RequestState(true, high, 5, false);
        host.StepSeconds(1f);
        Assert.False(overlay._pIsShowing);
        // A false first argument withdraws this source's request. The lower one then wins again
        // and reopens the overlay without being repeated.
        requests.RequestState(false, high, 5, false);
        host.Step(2);
        Assert.True(overlay._pIsShowing);
        // With no request left the overlay closes, so the absence of requests counts as a wish for
        // hidden.
        requests.Clear();
        host.StepSeconds(1f);
        Assert.False(overlay._pIsShowing);
        Assert.Equal(1f, GameManager.inputMoveFrac);
        // A null overlay must be tolerated: setting it does nothing and reading it gives false.
        ScreenOverlayRequests.SetOverlayState(null, true);
        Assert.False(ScreenOverlayRequests.GetOverlayState(null));
    }

    [Fact]
    public void A_choice_of_a_kind_with_no_shop_or_from_no_station_is_logged_chooses_nothing_and_closes()
    {
        using var host = new HeadlessFixture();
        var player = Market.Open(host, playerLevel: 1);
        var overlay = ScreenOverlayShopChoice._pInstance!;
        var manager = ShopManager._pInstance!;
        var sports = manager._sportsShopObj;

        Market.Enter(host, player, Market.Station(1));
        // Taken away after the overlay has opened, so the failure happens at the press. The object
        // kept above is put back before the second half.
        manager._sportsShopObj = null;
        overlay.OnBtnSports();
        host.StepSeconds(1f);
        Assert.True(host.Logged(LogType.Error, "there is no shop of kind SPORTS_EQIPMENT"));
        Assert.False(overlay._pIsShowing);
        // A failed choice still has to close the overlay and free the player, who would otherwise
        // be stuck with movement held at 0.
        Assert.Equal(1f, GameManager.inputMoveFrac);
        manager._sportsShopObj = sports;

        // The station is cleared and the overlay is opened directly through the facade, so a card
        // can be pressed with no station behind it.
        overlay._activeShopUpgrader = null;
        Facades<ScreenFacade>.Instance!.ShowPopupOverlay(overlay, null, null);
        host.Step(2);
        overlay.OnBtnToys();
        host.StepSeconds(1f);
        Assert.True(host.Logged(LogType.Error, "no station opened the choice"));
        Assert.False(overlay._pIsShowing);
        // Both failures must leave the save untouched, since a record without a placed shop would
        // be loaded on the next start.
        Assert.Empty(GameManager._pSaveData._data._shops);
        Assert.False(Market.ShopOf(Shop.eShopType.PLUSHY_TOY)._pPurchased);
    }
}
