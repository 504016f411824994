/*
 * Loads the real game scene, waits for the game to initialise, and checks that the speed tuned for
 * helpers and for the player has reached both the character's own field and its navigation agent.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Content.Island;

public class IslandTuningTests
{
    [Fact]
    public void The_built_island_moves_each_kind_of_character_at_its_own_tuned_speed()
    {
        using var host = new HeadlessFixture();
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 600));

        var helpers = EngineObject.FindObjectsOfType<Helper>(true);
        // Assert.All passes on an empty collection, so this line is what proves there were helpers
        // to check.
        Assert.NotEmpty(helpers);
        Assert.All(helpers, h =>
        {
            Assert.Equal(12f, h._moveSpeed);
            // Field and agent are checked separately because each holds its own copy of the speed
            // and one could change without the other.
            Assert.Equal(12f, h.GetComponent<NavMeshAgent>()!.speed);
        });
        var player = GameManager._pPlayer!;
        Assert.Equal(17f, player._moveSpeed);
        Assert.Equal(17f, player.GetComponent<NavMeshAgent>()!.speed);
    }
}
