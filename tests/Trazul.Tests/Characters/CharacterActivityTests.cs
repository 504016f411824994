/*
 * Drives bare characters, built in code without the island, through the activity switching in
 * CharacterBase. Counting stands in for a real activity and records how often it is started,
 * updated and finished, while UpdateManager's count shows whether an activity is registered for
 * frame updates. The last two tests turn to damage: the first calls TakeDamage directly, the
 * second starts the knock-back activity and follows the character until it is switched off.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Characters;

/// <summary>Activities of a character: switching by kind, the per-frame list, damage and the knock-back.</summary>
public class CharacterActivityTests
{
    /// <summary>
    /// Calls the base class in Start and Finish before counting, so the normal bookkeeping of an
    /// activity still takes place. The constructor without arguments fixes the kind, which gives
    /// two instances made through InitialiseAndAddBehaviour the same one.
    /// </summary>
    sealed class Counting : BehaviourBase
    {
        readonly EBehaviour _kind;
        public int Starts, Updates, Finishes;
        public Counting() : this(EBehaviour.CUSTOMER_MOVE_ON_WORLD) { }
        public Counting(EBehaviour kind) => _kind = kind;
        public override EBehaviour _pBehaviour => _kind;
        public override void Start(object[]? parameters) { base.Start(parameters); Starts++; }
        public override void OnUpdate(float deltaTime) => Updates++;
        public override void Finish() { base.Finish(); Finishes++; }
    }

    /// <summary>
    /// Gives the character two activities of different kinds and hands both back, so a test can
    /// switch between them and read the counters of the one that is not running.
    /// </summary>
    static CharacterBase MakeCharacter(out Counting walk, out Counting wait)
    {
        var character = new GameObject("Walker").AddComponent<CharacterBase>();
        walk = new Counting(BehaviourBase.EBehaviour.CUSTOMER_MOVE_ON_WORLD);
        wait = new Counting(BehaviourBase.EBehaviour.HELPER_MOVE_ON_WORLD);
        character.AddBehaviour(walk);
        character.AddBehaviour(wait);
        return character;
    }

    [Theory]
    [InlineData(BehaviourBase.EBehaviour.PLAYER_WAIT_FOR_EAGLE)]    // a kind with no activity class at all
    [InlineData(BehaviourBase.EBehaviour.TAKE_DAMAGE)]              // a kind this character does not offer
    [InlineData(BehaviourBase.EBehaviour.NONE)]
    public void Asking_for_an_activity_the_character_lacks_keeps_the_running_one(BehaviourBase.EBehaviour missing)
    {
        using var host = new HeadlessFixture();
        var character = MakeCharacter(out var walk, out _);
        Assert.True(character.TryStartBehaviour(BehaviourBase.EBehaviour.CUSTOMER_MOVE_ON_WORLD));
        host.Step(2);

        Assert.False(character.TryStartBehaviour(missing));

        Assert.Equal(BehaviourBase.EBehaviour.CUSTOMER_MOVE_ON_WORLD, character.GetBehaviour());
        Assert.Equal(0, walk.Finishes);
        // The count so far is taken after the refused request; exactly 3 more updates in 3 frames
        // show that the refusal neither dropped the activity from the list nor entered it twice.
        int updates = walk.Updates;
        host.Step(3);
        Assert.Equal(updates + 3, walk.Updates);                // still in the per-frame list
    }

    [Fact]
    public void Switching_finishes_the_running_activity_and_only_the_current_one_is_updated_once_a_frame()
    {
        using var host = new HeadlessFixture();
        var character = MakeCharacter(out var walk, out var wait);
        // Later counts are compared with this one, so whatever else is already registered does not
        // matter.
        int baseline = UpdateManager._pCount;
        Assert.True(character.TryStartBehaviour(BehaviourBase.EBehaviour.CUSTOMER_MOVE_ON_WORLD, "a", 1));
        Assert.Equal(new object[] { "a", 1 }, walk._pParameters);
        // Asking for the kind that is already running is not ignored: it finishes the activity and
        // starts it again, hence 2 starts, 1 finish and still a single entry in the update list.
        Assert.True(character.TryStartBehaviour(BehaviourBase.EBehaviour.CUSTOMER_MOVE_ON_WORLD));   // restart
        Assert.Equal(2, walk.Starts);
        Assert.Equal(1, walk.Finishes);
        Assert.Equal(baseline + 1, UpdateManager._pCount);

        host.Step(4);
        Assert.Equal(4, walk.Updates);

        Assert.True(character.TryStartBehaviour(BehaviourBase.EBehaviour.HELPER_MOVE_ON_WORLD));
        Assert.Equal(2, walk.Finishes);
        host.Step(2);
        // The first activity stays at its 4 updates while the second gets 2 for the 2 frames, so
        // the switch took the old one out of the list before the new one ran.
        Assert.Equal(4, walk.Updates);
        Assert.Equal(2, wait.Updates);
        Assert.Equal(baseline + 1, UpdateManager._pCount);

        character.FinishCurrentBehaviour();
        Assert.Equal(BehaviourBase.EBehaviour.NONE, character.GetBehaviour());
        Assert.Equal(baseline, UpdateManager._pCount);
    }

    [Fact]
    public void Of_two_activities_of_one_kind_added_at_creation_the_first_wins()
    {
        using var host = new HeadlessFixture();
        var character = new GameObject("Twin").AddComponent<CharacterBase>();
        var first = character.InitialiseAndAddBehaviour<Counting>(true);
        var second = character.InitialiseAndAddBehaviour<Counting>(true);
        Assert.True(character.TryStartBehaviour(BehaviourBase.EBehaviour.CUSTOMER_MOVE_ON_WORLD));
        Assert.Same(first, character._pCurrentBehaviour);
        // The second instance is accepted without complaint but is never reached by a lookup of
        // its kind.
        Assert.Equal(0, second.Starts);
    }

    [Fact]
    public void A_fresh_character_has_no_health_is_not_dead_and_damage_goes_below_zero_with_an_event_each_time()
    {
        using var host = new HeadlessFixture();
        var character = new GameObject("Victim").AddComponent<CharacterBase>();
        Assert.Equal(0, character._pHealth);
        // A class that sets no health (a customer, a helper) never counts as dead.
        Assert.False(character._pIsDead);
        int events = 0;
        character._OnTakeDamage += () => events++;
        // Damage is dealt once through the interface and once on the class, the second time with
        // no attacker. From 0 health, 2 and then 1 give -3; nothing stops at zero, and the event
        // fires for both hits.
        IDamageable damageable = character;
        damageable.TakeDamage(2, character);
        character.TakeDamage(1, null);
        Assert.Equal(-3, character._pHealth);
        Assert.Equal(2, events);
    }

    [Fact]
    public void A_knock_back_with_no_walkable_ground_sinks_in_place_and_the_character_is_gone_after_the_sink()
    {
        using var host = new HeadlessFixture();
        var character = new GameObject("Enemy").AddComponent<CharacterBase>();
        character.transform.position = new Vector3(3f, 0f, 2f);
        character.InitialiseAndAddBehaviour<BehaviourTakeDamage>(true);

        Assert.True(character.TryStartBehaviour(BehaviourBase.EBehaviour.TAKE_DAMAGE));
        // The start succeeds, yet no activity is current straight afterwards, so the sinking seen
        // below goes on without one.
        Assert.Equal(BehaviourBase.EBehaviour.NONE, character.GetBehaviour());    // no activity while it sinks
        host.StepSeconds(1f);
        Assert.True(character.gameObject.activeSelf);
        Assert.Equal(3f, character.transform.position.X, 3);
        // This brings the total to 2.2 seconds: at 1 second the character is still active and has
        // not moved along X, and by now it has sunk one unit and been switched off.
        host.StepSeconds(1.2f);
        Assert.False(character.gameObject.activeSelf);
        Assert.Equal(-1f, character.transform.position.Y, 2);
    }
}
