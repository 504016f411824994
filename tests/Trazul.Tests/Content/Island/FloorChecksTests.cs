/*
 * Loads the real game scene, breaks chosen objects in place and checks that ContentValidator
 * reports each fault under its rule. Both tests wait for the game manager to initialise before
 * touching anything, collect the issues as text, and restore shared references in a finally block.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Content.Island;

/// <summary>The validator's checks of the waste layer, the door sensor's relay, the pond's school and the pooled pickups.</summary>
public class FloorChecksTests
{
    [Fact]
    public void A_pile_off_the_waste_layer_a_stray_object_on_it_a_mute_door_sensor_and_a_pickup_in_no_world_are_reported()
    {
        using var host = new HeadlessFixture();
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 600));
        var build = GameSceneBuilder._pLastBuild!;
        // The untouched scene must give no issues, so those found later come from the breakage
        // below.
        Assert.Empty(ContentValidator.Validate(build));

        var piles = EngineObject.FindObjectsOfType<WastePile>(true);
        Assert.Equal(4, piles.Length);
        piles[0].gameObject.layer = 0;
        // The child has no WastePile of its own, so it becomes the stray object, while the pile
        // above moves off the layer.
        piles[1].transform.GetChild(0).gameObject.layer = TileContents.WASTE_LAYER;
        var relay = build.GameManager!._playerPrefab!.transform.Find("DoorSensor")!.GetComponent<CollisionMessageRelay>()!;
        string enter = relay.onEnter;
        var pickup = build.Pool!._cashPool!._prefabs![0]!._prefab!.GetComponent<SpawnPickupOnWorld>()!;
        // The relay and the pickup belong to prefabs, not to instances in the scene, so they are
        // put back even when an assertion throws.
        try
        {
            relay.onEnter = "";
            pickup._worldType = SpawnPickupOnWorld.EWorldSpawnType.UNKNOWN;
            var issues = ContentValidator.Validate(build).Select(i => i.ToString()).ToList();
            Assert.Contains(issues, i => i.Contains("V18") && i.Contains("is a WastePile off the waste layer"));
            Assert.Contains(issues, i => i.Contains("V18") && i.Contains("lies on the waste layer without a WastePile"));
            Assert.Contains(issues, i => i.Contains("V18") && i.Contains("no door sensor relaying"));
            Assert.Contains(issues, i => i.Contains("V16") && i.Contains("_worldType is UNKNOWN"));
        }
        finally
        {
            relay.onEnter = enter;
            pickup._worldType = SpawnPickupOnWorld.EWorldSpawnType.STATIC;
        }
    }

    [Fact]
    public void A_pond_without_its_box_or_templates_and_a_fish_without_its_State_are_reported()
    {
        using var host = new HeadlessFixture();
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 600));
        var build = GameSceneBuilder._pLastBuild!;
        var area = EngineObject.FindObjectsOfType<FishArea>(true).Single();
        var box = area._collider!;
        var templates = area._prefabs;
        // Takes the first fish only, which is why exactly one animator issue is expected below
        // although the school has more.
        var fishAnimator = area.GetComponentInChildren<Fish>(true)!.GetComponent<Trazul.Engine.Animation.Animator>()!;
        var controller = fishAnimator.runtimeAnimatorController;
        try
        {
            area._collider = null;
            // Destroyed at once, since the validator runs in this same frame and a deferred
            // destroy would leave the collider in place. Clearing the field alone would also leave
            // the component on the object.
            EngineObject.DestroyImmediate(box);
            area._prefabs = [];
            fishAnimator.runtimeAnimatorController = null;
            var issues = ContentValidator.Validate(build).Select(i => i.ToString()).ToList();
            Assert.Contains(issues, i => i.Contains("V18") && i.Contains("a FishArea without its box collider"));
            Assert.Contains(issues, i => i.Contains("V18") && i.Contains("a FishArea with no fish templates"));
            Assert.Single(issues, i => i.Contains("V18") && i.Contains("a fish without an animator with the integer \"State\""));
        }
        finally
        {
            // The templates and the controller go back; the box was destroyed and stays gone for
            // the rest of this host.
            area._prefabs = templates;
            fishAnimator.runtimeAnimatorController = controller;
        }
    }
}
