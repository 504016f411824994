/*
 * Runs the real game scene and sends each kind listed in GamePoolTests.Kinds through one
 * allocation and one return. That table drives both test classes, so a kind added there is also
 * required of the authored scene.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World.Pool;

/// <summary>The stores and the pool in the authored game scene.</summary>
public class GameSceneEconomyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own data folder, removed again by
    /// Dispose.
    /// </summary>
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    static void StartGame(HeadlessFixture host) => GameIsland.Start(host, settleSeconds: 0.5f);

    [Fact]
    public void Every_pool_kind_of_the_island_hands_out_a_clone_and_takes_it_back_on_a_later_frame()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        StartGame(host);
        foreach (var kind in GamePoolTests.Kinds)
        {
            var obj = (GameObject?)typeof(ObjectPool).GetMethod(kind.Allocate)!.Invoke(null, new object?[] { new Vector3(0, 1, 0), null, null });
            Assert.True(obj != null, kind.Allocate);
            // activeInHierarchy also fails when a parent in the authored scene is inactive.
            Assert.True(obj!.activeInHierarchy, kind.Allocate);
            typeof(ObjectPool).GetMethod(kind.Return)!.Invoke(null, new object?[] { obj, 0f });
            Assert.True(obj.activeSelf);
            host.Step();
            Assert.False(obj.activeSelf, kind.Return);
        }
    }
}
