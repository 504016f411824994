/*
 * Builds a debug menu page whose buttons call character operations directly on objects in the
 * running scene. Characters() creates the page and adds the player, dog and traverser buttons,
 * then hands the same page to the Add methods for fish, customers, enemies and the rest. The
 * wrappers Customers, Carrier, Enemies, Fishy, Pond and Traverser look for their target inside the
 * button's delegate, so objects that appear after the page is built are still found, and a missing
 * target gives a short text instead of a call. Toggle flags are captured locals: they belong to
 * one built page and start over when Characters() runs again.
 */
using Trazul.Engine;

namespace KelvoEngine;

// The characters page: the player, the customers, the enemies, the dog, the traversers and the fish.
public static partial class IslandDebugPages
{
    /// <summary>
    /// Public, so code outside this class can refer to the button by the same text that labels it.
    /// </summary>
    public const string CUSTOMER_PAY = "Customer PayAtTill";

    static KelvoDebugMenu Characters()
    {
        var page = new KelvoDebugMenu(CHARACTERS);
        Say(page, "WarpPlayerPos (start)", () =>
        {
            var p = ThePlayer;
            var gm = GameManager._pInstance;
            // The start marker is checked as well as the player, because its transform supplies
            // the target of the warp.
            if (p == null || gm == null || gm._playerStart == null) return "no player";
            p.WarpPlayerPos(gm._playerStart.transform.position);
            // Read back from the player after the warp, so the text shows where the player ended
            // up and not the point that was asked for.
            return Text(p.transform.position);
        });
        // Shared by this button and the attack button below. It holds what the page last asked
        // for, not what the player reports. For example, EquipBat sends true, an attack sets true
        // again, and the next EquipBat sends false.
        bool bat = false;
        Say(page, "EquipBat", () =>
        {
            var p = ThePlayer;
            if (p == null) return "no player";
            bat = !bat;
            p.EquipBat(bat);
            return Text(bat);
        });
        Say(page, "EquipBat (true) with an attack", () =>
        {
            var p = ThePlayer;
            // The lookup is guarded because p may be null here; the single test below then covers
            // both a missing player and a missing event component.
            var events = p != null ? p.GetComponentInChildren<AnimationEvents>(true) : null;
            if (p == null || events == null) return "no player";
            // Keeps the shared flag in step with the call below, so the next EquipBat press puts
            // the bat away instead of equipping it twice.
            bat = true;
            p.EquipBat(true);
            // The attack clip's event, as the animation raises it.
            events.OnAttack();
            return "swung";
        });
        Say(page, "ResetStackHeight", () =>
        {
            var p = ThePlayer;
            if (p == null) return "no player";
            p.ResetStackHeight();
            return "done";
        });
        // The pattern binds p and tests the plain reference, ignoring overloaded operators; the !=
        // test then uses the type's own operator, if it has one. Either failing passes null on to
        // Name.
        Say(page, "_pLastCarryItem", () => Text(Name(ThePlayer is { } p && p != null ? p._pLastCarryItem : null)));
        // The yard dog: nothing in play sends it anywhere.
        Say(page, "Dog SetDestination (player)", () =>
        {
            var dog = EngineObject.FindObjectOfType<MovementAI>();
            var p = ThePlayer;
            // One answer serves both cases, so "no dog" also appears when the player is missing.
            if (dog == null || p == null) return "no dog";
            return Text(dog.SetDestination(p.transform.position));
        });
        Say(page, "Dog MoveToPosition (start)", () =>
        {
            var dog = EngineObject.FindObjectOfType<MovementAI>();
            var gm = GameManager._pInstance;
            if (dog == null || gm == null || gm._playerStart == null) return "no dog";
            dog.MoveToPosition(gm._playerStart.transform.position);
            return "done";
        });
        Say(page, "Dog Stop", () =>
        {
            var dog = EngineObject.FindObjectOfType<MovementAI>();
            if (dog == null) return "no dog";
            dog.Stop();
            // Asks the dog itself after the call, so the text reports the state that Stop left
            // behind.
            return Text(dog.IsStopped());
        });
        // Starts false and is not read from the dog, so the first press on a new page sends true
        // whatever the dog was using before.
        bool cartoon = false;
        Say(page, "Dog UseCartoonMovement", () =>
        {
            var dog = EngineObject.FindObjectOfType<MovementAI>();
            if (dog == null) return "no dog";
            cartoon = !cartoon;
            dog.UseCartoonMovement(cartoon);
            return Text(cartoon);
        });
        // These four act on all the traversers found, unlike the character buttons, which pick a
        // single target.
        Traverser(page, "Traverser Stop", static t => t.Stop());
        Traverser(page, "Traverser Play", static t => t.Play());
        Traverser(page, "Traverser WarpToStart", static t => t.WarpToStart());
        Traverser(page, "Traverser WarpToEnd", static t => t.WarpToEnd());
        AddFishButtons(page);
        AddCustomerAndEnemyButtons(page);
        AddPlayerButtons(page);
        AddMarkerButton(page);
        return page;
    }

    // The customers' and enemies' operations that play never calls, on the first live one of each.
    static void AddCustomerAndEnemyButtons(KelvoDebugMenu page)
    {
        Customers(page, "Customer WalkFastSpeed", static c => { c.WalkFastSpeed(); return c.name; });
        Customers(page, "Customer WalkNormalSpeed", static c => { c.WalkNormalSpeed(); return c.name; });
        // The flag belongs to the button, not to a customer. If one press sends true to customer A
        // and the search then returns customer B, the next press sends B false. The bat, enemy
        // leaves and club flags below work the same way.
        bool leaves = false;
        Customers(page, "Customer DropTrapLeaves", c => { leaves = !leaves; c.DropTrapLeaves(leaves); return c.name + " " + Text(leaves); });
        bool bat = false;
        Customers(page, "Customer ToggleBatActive", c => { bat = !bat; c.ToggleBatActive(bat); return c.name + " " + Text(bat); });
        Customers(page, "Customer IsShowingHelp", static c => Text(c.IsShowingHelp()));
        Customers(page, "Customer DropCoin", static c => { c.DropCoin(1); return c.name; });
        Customers(page, "Customer Kill", static c => { c.Kill(); return c.name; });
        // Only a customer carrying goods pays: one with empty hands would be charged for nothing.
        Carrier(page, CUSTOMER_PAY, static c => { c.PayAtTill(); return c.name + " paid"; });
        // Carrier passes on only customers whose held item is set, which is what justifies the
        // null-forgiving operator on the item. The button gives the customer the object it already
        // holds, so no new stock is needed.
        Carrier(page, "Customer TakeItem (its own item)", static c =>
        {
            c.TakeItem(c._pStockItemHold!.gameObject);
            return c.name + " holds " + c._pStockItemHold!.name + " in its hand";
        });
        Customers(page, "Customer OnReturnToGuestPool", static c => { c.OnReturnToGuestPool(); return c.name + " parked"; });
        Say(page, "Emoji ShowEmoji SAD", () =>
        {
            // Takes whichever emoji the search returns and does not tie it to a chosen customer;
            // the returned name tells which one was changed.
            var emoji = EngineObject.FindObjectOfType<Emoji>();
            if (emoji == null) return "no emoji";
            emoji.ShowEmoji(Emoji.EEmoji.SAD);
            return emoji.name;
        });
        Say(page, "Emoji RemoveEmoji", () =>
        {
            var emoji = EngineObject.FindObjectOfType<Emoji>();
            if (emoji == null) return "no emoji";
            emoji.RemoveEmoji();
            return emoji.name;
        });
        Say(page, "GuestManager.GetCustomer 0", () => Text(Name(GuestManager.GetCustomer(0, false))));
        Say(page, "GuestManager.StartAI", () => { GuestManager.StartAI(); return "done"; });
        Enemies(page, "WarEnemy WalkFastSpeed", static e => { e.WalkFastSpeed(); return e.name; });
        Enemies(page, "WarEnemy WalkNormalSpeed", static e => { e.WalkNormalSpeed(); return e.name; });
        bool enemyLeaves = false;
        Enemies(page, "WarEnemy DropTrapLeaves", e => { enemyLeaves = !enemyLeaves; e.DropTrapLeaves(enemyLeaves); return e.name + " " + Text(enemyLeaves); });
        bool club = false;
        Enemies(page, "WarEnemy ToggleBatActive", e => { club = !club; e.ToggleBatActive(club); return e.name + " " + Text(club); });
        Enemies(page, "WarEnemy IsShowingHelp", static e => Text(e.IsShowingHelp()));
        Enemies(page, DUMMY_ENEMY, static e =>
        {
            // Looked up before the enemy is touched, so without a dummy the enemy keeps its
            // present target.
            var dummy = TheDummy();
            if (dummy == null) return "no training dummy";
            // Saved before the blow because the result needs both values: health 10 and a blow of
            // 3 would read "health 10 -> 7". The second reading is taken in the same press, so
            // damage applied later would not show in it.
            int before = dummy._pHealth;
            e.SetEnemy(dummy);
            // Prefers the animation event component, so the blow takes the route a clip would use;
            // an enemy without one has its own OnAttack called instead.
            if (e._animationEvents != null) e._animationEvents.OnAttack();
            else e.OnAttack();
            return e.name + " hit " + dummy.name + ": health " + Text(before) + " -> " + Text(dummy._pHealth);
        });
        Enemies(page, "WarEnemy Kill", static e => { e.Kill(); return e.name; });
        // The name is read after DestroySelf, which relies on the object lasting until the end of
        // the frame. The two DestroySelf buttons come after the ones that need a living target.
        Customers(page, "Customer DestroySelf", static c => { c.DestroySelf(0f); return c.name + " goes at the frame's end"; });
        Enemies(page, "WarEnemy DestroySelf", static e => { e.DestroySelf(0f); return e.name + " goes at the frame's end"; });
    }

    public const string DUMMY_ENEMY = "WarEnemy SetEnemy (the dummy), attack";
    /// <summary>
    /// Must match the name of the object in the scene, since TheDummy finds it by name alone.
    /// </summary>
    const string DUMMY = "TrainingDummy";

    // The training dummy is a plain character on its battery cell.
    static CharacterBase? TheDummy()
    {
        // Null comes back both when no object has this name and when the object has no
        // CharacterBase; the caller gives one answer for the two.
        var go = GameObject.Find(DUMMY);
        return go != null ? go.GetComponent<CharacterBase>() : null;
    }

    // The first enemy of the wave still standing: a dying one takes no orders.
    static void Enemies(KelvoDebugMenu page, string label, Func<WarEnemy, string> run) => Say(page, label, () =>
    {
        // Walks the whole set instead of taking the first find, which could be a dead one. With
        // the first of three enemies dead, the second gets the call, and the return stops the loop
        // so that only one enemy is used per press.
        foreach (var enemy in EngineObject.FindObjectsOfType<WarEnemy>())
            if (!enemy._pIsDead) return run(enemy);
        // Reached when there are no enemies and also when those found are dead.
        return "no enemy standing";
    });

    // A customer carrying goods it has not paid for.
    static void Carrier(KelvoDebugMenu page, string label, Func<Customer, string> run) => Say(page, label, () =>
    {
        // Both conditions must hold. With A empty-handed, B holding goods already paid for and C
        // holding unpaid goods, C is the one used.
        foreach (var c in EngineObject.FindObjectsOfType<Customer>())
            if (c._pStockItemHold != null && !c._pHasPaid) return run(c);
        return "no customer carrying goods";
    });

    /// <summary>
    /// Takes whichever customer the search returns, with no test of goods or payment; operations
    /// that need a held item go through Carrier instead. The string from run becomes the button's
    /// answer.
    /// </summary>
    static void Customers(KelvoDebugMenu page, string label, Func<Customer, string> run) => Say(page, label, () =>
    {
        var customer = EngineObject.FindObjectOfType<Customer>();
        return customer != null ? run(customer) : "no customer about";
    });

    /// <summary>
    /// Lure() uses this name both to create the object and to find it again, so the two uses must
    /// stay the same.
    /// </summary>
    const string DEBUG_LURE = "DebugLure";

    // The pond's fish: their lure and hook operations have no caller in play. Only a bought pond has fish.
    static void AddFishButtons(KelvoDebugMenu page)
    {
        Fishy(page, "Fish SetLure (pond edge)", static (fish, area) =>
        {
            fish.SetLure(Lure(area));
            return "lured";
        });
        Fishy(page, "Fish Bite", static (fish, _) => { fish.Bite(); return "done"; });
        // The hook direction is the pond's forward axis, which is why Fishy passes the pond along
        // with the fish.
        Fishy(page, "Fish SetHooked", static (fish, area) => { fish.SetHooked(area.transform.forward); return "done"; });
        Fishy(page, "Fish GetHookedVel", static (fish, _) => Text(fish.GetHookedVel()));
        Fishy(page, "Fish SetUnHooked", static (fish, _) => { fish.SetUnHooked(); return "done"; });
        Fishy(page, "Fish SetDead", static (fish, _) => { fish.SetDead(); return "done"; });
        Fishy(page, "Fish Shrink", static (fish, _) => { fish.Shrink(); return "done"; });
        Fishy(page, "Fish SendToShop", static (fish, _) => { fish.SendToShop(); return "gone"; });
        Pond(page, "FishArea Count", static area => Text(area.Count));
        // Goes through the property both ways, so the text shows the value the pond reports after
        // the assignment.
        Pond(page, "FishArea Count + 1", static area => { area.Count = area.Count + 1; return Text(area.Count); });
        Pond(page, "FishArea MixPositions", static area => { area.MixPositions(); return "done"; });
        Pond(page, "FishArea RemoveAllFish", static area =>
        {
            // Counted before the removal, so the number tells how many fish the call had to deal
            // with.
            int fish = area.GetComponentsInChildren<Fish>(true).Length;
            area.RemoveAllFish();
            return Text(fish) + " fish removed at the frame's end";
        });
    }

    /// <summary>
    /// Searches for a fish only beneath the pond it found, so the two arguments of run belong
    /// together. A pond with no fish to be found gives the same answer as no pond.
    /// </summary>
    static void Fishy(KelvoDebugMenu page, string label, Func<Fish, FishArea, string> run) => Say(page, label, () =>
    {
        var area = EngineObject.FindObjectOfType<FishArea>();
        var fish = area != null ? area.GetComponentInChildren<Fish>() : null;
        return area != null && fish != null ? run(fish, area) : "no fish (the pond is not bought)";
    });

    /// <summary>
    /// Needs only the pond, so these operations still run on an empty one, where Fishy would stop.
    /// </summary>
    static void Pond(KelvoDebugMenu page, string label, Func<FishArea, string> run) => Say(page, label, () =>
    {
        var area = EngineObject.FindObjectOfType<FishArea>();
        return area != null ? run(area) : "no pond (it is not bought)";
    });

    // A lure object at the pond's edge, made once per pond.
    static Transform Lure(FishArea area)
    {
        // A second press finds the child made by the first and returns it, so presses do not pile
        // up lure objects.
        var existing = area.transform.Find(DEBUG_LURE);
        if (existing != null) return existing;
        var lure = new GameObject(DEBUG_LURE).transform;
        // Parenting to the pond is what lets the Find above succeed next time, and it makes the
        // position below relative to the pond.
        lure.SetParent(area.transform, false);
        // Takes the far X and top Y of the bounds but the middle Z, which gives the centre of one
        // side. With a maximum of (4, 0, 6) and a centre Z of 1, the lure sits at (4, 0, 1).
        lure.localPosition = new Vector3(area._pMax.X, area._pMax.Y, area._pCenter.Z);
        return lure;
    }

    /// <summary>
    /// With nothing in the scene the loop does no work and the answer is "0 traversers", so no
    /// separate check for a missing target is needed.
    /// </summary>
    static void Traverser(KelvoDebugMenu page, string label, Action<SimpleTraverser> run) => Say(page, label, () =>
    {
        var traversers = EngineObject.FindObjectsOfType<SimpleTraverser>();
        foreach (var t in traversers) run(t);
        return Text(traversers.Length) + " traversers";
    });

    /// <summary>
    /// Added through AddButton and not Say because the caption is a function of the current state:
    /// it names the action the next press will take.
    /// </summary>
    static void AddMarkerButton(KelvoDebugMenu page) => page.AddButton(new KelvoDebugMenuButton(page,
        static () => PlayerDebugMarkers._pIsShown ? "Hide player markers" : "Show player markers",
        () =>
        {
            // Derived from the markers' real state and not from a captured flag, so the button
            // stays right if something else shows or hides them.
            bool show = !PlayerDebugMarkers._pIsShown;
            PlayerDebugMarkers.SetShown(show);
            // The first half names the request and the half after the tab reads the state back, so
            // a request that had no effect can be seen.
            page._pInfoText = (show ? "Show player markers" : "Hide player markers") + ":" + KelvoDebugMenu.TAB + Text(PlayerDebugMarkers._pIsShown);
        }));

    public const string MISSING_BEHAVIOUR = "TryStartBehaviour (a kind the player lacks)";

    static void AddPlayerButtons(KelvoDebugMenu page)
    {
        Say(page, MISSING_BEHAVIOUR, () =>
        {
            var p = ThePlayer;
            if (p == null) return "no player";
            bool started = p.TryStartBehaviour(BehaviourBase.EBehaviour.PREY_GRABBED_BY_EAGLE);
            // Gives the start result together with the behaviour current afterwards, which shows
            // whether the request disturbed what the player was doing.
            return Text(started) + ", running " + p.GetBehaviour();
        });
        // Starts at 1, so the first press sends 0 and later presses alternate between 1 and 0. The
        // value is not read from the hand IK.
        float weight = 1f;
        Say(page, "HandIK.UpdateTargetWeight", () =>
        {
            var p = ThePlayer;
            var ik = p != null ? p.GetComponentInChildren<HandIK>() : null;
            if (ik == null) return "no hand IK";
            weight = weight > 0f ? 0f : 1f;
            ik.UpdateTargetWeight(weight);
            return Text(weight);
        });
        Say(page, "Traverser path GetRandomPoint", () =>
        {
            var path = EngineObject.FindObjectOfType<SimplePath>();
            return path != null ? Text(path.GetRandomPoint()) : "no path";
        });
    }
}
