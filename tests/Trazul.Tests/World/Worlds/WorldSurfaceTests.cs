/*
 * Exercises world-scene behaviour without a display: turret ammo and cash, bullet models, pickup
 * outlines, chest rewards, the ground ripple and the frame rate readout. Each test creates its
 * HeadlessFixture before any game object or manager call, and disposes it when the test ends.
 * Tests of a single component build bare objects on that host, while the chest and ripple tests go
 * through Start to load the "Game" scene. Time moves on where a test calls StepSeconds, so the
 * steps between assertions are part of what is being checked.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;
using static KelvoEngine.GlobalDefines;

namespace Trazul.Tests.World.Worlds;

public class WorldSurfaceTests
{
    /// <summary>
    /// The layout has to be in place before Register, and Register has to run before the scene
    /// starts. With settleSeconds at 0 the caller gets the scene at its very beginning and must
    /// step the host itself.
    /// </summary>
    static ManagerFixture Start(HeadlessFixture host, FixtureTile[]? layout = null)
    {
        var fixture = new ManagerFixture();
        if (layout != null) fixture.Layout = layout;
        fixture.Register();
        GameIsland.StartScene(host, "Game", settleSeconds: 0f);
        return fixture;
    }

    [Theory]
    [InlineData(0, 8, 8, 16)]      // uncapped: everything goes in
    [InlineData(16, 8, 8, 16)]
    [InlineData(16, 24, 16, 8)]    // the cap takes what fits; the rest stays with the player
    [InlineData(16, 0, 0, 24)]
    public void Reloading_a_turret_takes_what_fits_and_the_player_pays_only_that(int cap, int amount, int loaded, int playerLeft)
    {
        using var host = new HeadlessFixture();
        // The expected remainders count on the static ammo total starting at zero for each row.
        // With a cap of 16 and 24 offered, 16 are loaded and 24 - 16 = 8 stay with the player.
        CurrencyManager.AddAmmo(24);
        var turret = new GameObject("Turret").AddComponent<Turret>();
        turret._ammoMax = cap;
        turret.ReloadAmmo(amount);
        Assert.Equal(loaded, turret._pAmmo);
        Assert.Equal(playerLeft, CurrencyManager._ammo);
        // A load that adds ammo also restarts the full firing delay. The zero-amount row loads
        // nothing, so its countdown is left unchecked.
        if (loaded > 0) Assert.Equal(turret._fireDelay, turret._pFireCountdown);
    }

    [Fact]
    public void A_turret_queues_at_most_two_cash_removals()
    {
        using var host = new HeadlessFixture();
        var turret = new GameObject("Turret").AddComponent<Turret>();
        turret.RemoveCashFromPile(10);
        turret.RemoveCashFromPile(4);
        turret.RemoveCashFromPile(7);
        // Three calls with different amounts leave a count of 2, so the limit is on the number of
        // removals and not on the cash they add up to.
        Assert.Equal(2, turret._pPendingCashRemovals);
    }

    [Fact]
    public void A_fired_bullet_turns_a_quarter_of_yaw_once_and_a_pack_shows_its_stacked_model()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Bullet");
        var standard = new GameObject("Shell");
        standard.transform.SetParent(go.transform, false);
        var stacked = new GameObject("Crate");
        stacked.transform.SetParent(go.transform, false);
        var produced = go.AddComponent<ProducedItem>();
        produced._standardModel = standard;
        produced._stackedModel = stacked;
        var bullet = go.AddComponent<TurretProjectile>();

        // The pack case runs first, while yaw is still 0, to show that choosing the stacked model
        // does not turn the object.
        bullet.SetAmmo(true, true);
        Assert.True(stacked.activeSelf && !standard.activeSelf);
        Assert.Equal(0f, go.transform.eulerAngles.Y, 3);

        bullet.SetAmmo(false, false);
        // The repeated call is deliberate: a turn added on each call would give 180 degrees
        // instead of 90.
        bullet.SetAmmo(false, false);
        Assert.False(stacked.activeSelf);
        Assert.Equal(90f, go.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void Pickups_get_a_switched_off_outline_and_those_just_ahead_of_their_parent_an_arrow_in_the_first_tutorial_stage()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var manager = new GameObject("WorldManager").AddComponent<WorldManager>();
        var arrowTemplate = new GameObject("PickupArrow");
        manager._pickupArrowObj = arrowTemplate;
        var parent = new GameObject("Logs").transform;
        // Positions are local to the parent, because the distance ahead is measured from there. A
        // pickup that faces the camera starts with one child, its label, which matters for the
        // child counts below.
        GameObject Pickup(string name, Vector3 local, bool facesCamera = false)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = local;
            if (facesCamera) new GameObject("Label").transform.SetParent(go.transform, false);
            if (facesCamera) go.transform.GetChild(0).gameObject.AddComponent<LookAtCamera>();
            return go;
        }
        var near = Pickup("near", new Vector3(0.1f, 0f, 0.5f));
        var far = Pickup("far", new Vector3(0f, 0f, 2f));
        var labelled = Pickup("labelled", new Vector3(0f, 0f, 0.5f), true);

        // The trailing null checks that an empty entry is skipped without stopping the pass.
        manager.AddOutlineIfNeeded(new List<GameObject?> { near, far, labelled, null });

        // The near pickup, 0.5 ahead, gains an arrow as its only child, and the far one, 2 ahead,
        // gains none. The labelled one is also 0.5 ahead, but its single child is the label it
        // began with, so no arrow was added.
        Assert.Equal(1, near.transform.childCount);
        Assert.Equal(0, far.transform.childCount);
        Assert.Equal(1, labelled.transform.childCount);
        foreach (var pickup in new[] { near, far, labelled })
        {
            var outline = pickup.GetComponent<Trazul.Engine.Rendering.Outline>();
            Assert.NotNull(outline);
            Assert.False(outline!.enabled);
            Assert.Equal(WorldManager.OUTLINE_WIDTH, outline.OutlineWidth);
        }
        // A second pass keeps the one outline, switched off.
        near.GetComponent<Trazul.Engine.Rendering.Outline>()!.enabled = true;
        manager.AddOutlineIfNeeded(new List<GameObject?> { near });
        Assert.Single(near.GetComponents<Trazul.Engine.Rendering.Outline>());
        Assert.False(near.GetComponent<Trazul.Engine.Rendering.Outline>()!.enabled);
    }

    [Fact]
    public void A_chest_pays_the_first_cost_the_player_cannot_cover_and_a_beacon_chest_pays_coins()
    {
        using var host = new HeadlessFixture();
        var layout = new[]
        {
            new FixtureTile("O", 0, 0),
            new FixtureTile("A", 16, 0, new Tile.ResourceRequirement(EResourceType.COIN, 10), new Tile.ResourceRequirement(EResourceType.WOOD, 4)),
            new FixtureTile("B", 32, 0, new Tile.ResourceRequirement(EResourceType.ROPE, 2)),
        };
        var fixture = Start(host, layout);
        // The tiles need time to reach their locked but visible state; the assertion on "A"
        // confirms this before any reward is requested.
        host.StepSeconds(6f);
        var lockedVisible = GameManager._pTiles!.Where(t => t.GetLockedVisible()).Select(t => t._id).ToArray();
        Assert.Contains("A", lockedVisible);

        var beacon = fixture.Manager.GetChestReward(Vector3.Zero, true);
        Assert.Equal((ERewardType.SOS_BEACON_COINS, ECurrencyType.COIN), (beacon.rewardType, beacon.currencyType));

        // Same position as the beacon call, so only the flag differs. COIN stands before WOOD in
        // the costs of "A", and that order matters to the expected result.
        var reward = fixture.Manager.GetChestReward(Vector3.Zero, false);
        Assert.Equal(ERewardType.RESOURCE, reward.rewardType);
        Assert.Equal(EResourceType.COIN, reward.resourceType);   // 0 coins held of the 10 still owed
    }

    [Fact]
    public void The_ground_ripple_waits_out_the_first_seconds_and_then_sets_the_material()
    {
        using var host = new HeadlessFixture();
        var fixture = Start(host);
        var material = new Material(Shader.Lit);
        fixture.Manager._dynamicRippleMaterial = material;
        // The -1 is a marker: if it is still there after a call, the ripple left the material
        // alone.
        material.SetFloat(GameManager.RIPPLE_ANIM_TIME, -1f);

        GameManager.UnlockGroundRipple(new Vector3(16f, 0f, 0f), 1.5f);
        Assert.Equal(-1f, material.GetFloat(GameManager.RIPPLE_ANIM_TIME));

        host.StepSeconds(2.5f);
        GameManager.UnlockGroundRipple(new Vector3(16f, 0f, 0f), 1.5f);
        Assert.Equal(1.5f, material.GetFloat(GameManager.RIPPLE_ANIM_TIME));
        Assert.Equal(new Vector4(16f, 0f, 0f, 0f), material.GetVector(GameManager.RIPPLE_ORIGIN));
        // The time index holds the moment the ripple ends, start plus duration. No step may come
        // between the call and this check, or the clock would have moved on.
        Assert.Equal(Time.timeSinceLevelLoad + 1.5f, material.GetFloat(GameManager.RIPPLE_TIME_INDEX), 3);
    }

    [Fact]
    public void The_frame_rate_display_reports_the_frames_of_its_last_period()
    {
        // A fixed step of 1/50 second makes the expected rate 50, whatever the speed of the
        // machine. The range of 48 to 52 leaves room for where a measuring period begins and ends.
        using var host = new HeadlessFixture(1f / 50f);
        var display = new GameObject("FPS").AddComponent<DebugFPSDisplay>();
        display._displayType = DebugFPSDisplay.EDisplayType.NULL;
        Assert.Equal("0", display._pCurrentFpsString);
        host.StepSeconds(2f);
        Assert.InRange(display._pCurrentFps, 48f, 52f);
        Assert.Equal(((int)MathF.Round(display._pCurrentFps)).ToString(), display._pCurrentFpsString);
    }
}
