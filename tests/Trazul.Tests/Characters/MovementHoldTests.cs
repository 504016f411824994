/*
 * Checks how GameManager turns the holds placed on movement into inputMoveFrac, which reads 0
 * while anyone holds and 1 once nobody does. Holders are told apart by object, and the state is
 * static, so each test works inside its own HeadlessFixture.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Characters;

/// <summary>Movement holds are requests: the player may walk only while no holder holds one.</summary>
public class MovementHoldTests
{
    [Fact]
    public void Movement_is_free_only_when_every_holder_has_let_go()
    {
        using var host = new HeadlessFixture();
        var truck = new object();
        var fade = new object();
        Assert.Equal(1f, GameManager.inputMoveFrac);

        GameManager.HoldMovement(truck);
        GameManager.HoldMovement(fade);
        GameManager.HoldMovement(fade);                          // twice is one hold
        Assert.Equal(0f, GameManager.inputMoveFrac);
        Assert.Equal(2, GameManager._pMovementHoldCount);

        GameManager.ReleaseMovement(truck);
        Assert.Equal(0f, GameManager.inputMoveFrac);             // the fade still holds
        GameManager.inputMoveFrac = 1f;                          // an assignment lets go only of its own hold
        Assert.Equal(0f, GameManager.inputMoveFrac);
        GameManager.ReleaseMovement(fade);
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }

    [Fact]
    public void Assignments_are_one_holder_among_the_others()
    {
        using var host = new HeadlessFixture();
        var reveal = new object();
        // Assigning 0 takes a hold of its own. Assigning 1 later drops that one alone, so movement
        // stays held until the reveal lets go too.
        GameManager.inputMoveFrac = 0f;
        GameManager.HoldMovement(reveal);
        GameManager.inputMoveFrac = 1f;
        Assert.True(GameManager._pIsMovementHeld);
        GameManager.ReleaseMovement(reveal);
        Assert.False(GameManager._pIsMovementHeld);
    }

    [Fact]
    public void A_hold_ends_with_its_holder_when_the_holder_is_destroyed()
    {
        using var host = new HeadlessFixture();
        var station = new GameObject("Stock hand-over");
        GameManager.HoldMovement(station);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        // No release is called: the step lets the destruction take effect, and that alone must end
        // the hold.
        EngineObject.Destroy(station);
        host.Step();
        Assert.Equal(1f, GameManager.inputMoveFrac);
        Assert.False(GameManager.IsHoldingMovement(station));
    }

    [Fact]
    public void Holds_do_not_outlive_their_runtime()
    {
        // The block disposes the first runtime before the second starts. Its hold is never
        // released, so only the change of runtime can clear it.
        using (var first = new HeadlessFixture())
        {
            GameManager.HoldMovement(new object());
            Assert.True(GameManager._pIsMovementHeld);
        }
        using var second = new HeadlessFixture();
        Assert.False(GameManager._pIsMovementHeld);
    }
}
