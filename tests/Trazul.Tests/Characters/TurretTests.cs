/*
 * Steps a lone Turret through a HeadlessFixture and reads its counters back after a chosen number
 * of frames. MakeTurret supplies the turret, TurretWithPile joins it to a CashPile in both
 * directions, and two waiting helpers step the host until a condition holds and return the
 * simulated seconds, which the tests hold against narrow ranges. The ammunition stock in
 * CurrencyManager and the saved values in SaveDataFacade are static, so each test creates its
 * fixture before it touches them.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Characters;

/// <summary>A turret on its own: the fire timer, the ammunition display, saved counts and the cash queues.</summary>
public class TurretTests
{
    /// <summary>
    /// Seconds per frame. The fixtures run at this length and the waiting helpers add it per step,
    /// so the times they return are right only while both use the same value.
    /// </summary>
    const float FRAME = 0.01f;

    /// <summary>
    /// An ammoMax of 0 stands for no cap: the readout then prints the count alone, and a saved 5000
    /// is restored whole. The id goes into the turret's save keys.
    /// </summary>
    static Turret MakeTurret(int ammoMax = 0, int id = 0)
    {
        var go = new GameObject("Turret");
        var turret = go.AddComponent<Turret>();
        turret.ID = id;
        turret._ammoMax = ammoMax;
        // 0.4 s is 40 frames, which is what the ranges of 0.39 to 0.42 s around a shot are built
        // on.
        turret._fireDelay = 0.4f;
        return turret;
    }

    // Seconds until the turret's shot count reaches shots (at most limit seconds).
    static float SecondsUntilShot(HeadlessFixture host, Turret turret, int shots, float limit = 3f)
    {
        // Counts only the steps of this call, so a second call measures from the shot before. If
        // the shot never comes the result is about limit, which falls outside the caller's range
        // and fails the test instead of looping for ever.
        float t = 0f;
        while (turret._pShootIndex < shots && t < limit)
        {
            host.Step();
            t += FRAME;
        }
        return t;
    }

    [Fact]
    public void An_empty_turret_stops_and_resumes_one_fire_delay_after_a_reload()
    {
        using var host = new HeadlessFixture(FRAME);
        // The reloads below draw on this stock: 2 and then 1 of the 8 leave the 5 checked at the
        // end.
        CurrencyManager.AddAmmo(8);
        var turret = MakeTurret();
        host.Step();
        host.StepSeconds(1f);
        Assert.Equal(0, turret._pShootIndex); // nothing loaded: no shot, timer stopped
        Assert.Equal(0f, turret._pFireCountdown);

        turret.ReloadAmmo(2);
        Assert.InRange(SecondsUntilShot(host, turret, 1), 0.39f, 0.42f);
        Assert.InRange(SecondsUntilShot(host, turret, 2), 0.39f, 0.42f);
        // Empty again: the next countdown ends in a stop, not a shot.
        host.StepSeconds(2f);
        Assert.Equal(2, turret._pShootIndex);
        Assert.Equal(0, turret._pAmmo);
        Assert.Equal(0f, turret._pFireCountdown);

        turret.ReloadAmmo(1);
        // Compared before any step: the reload itself must restart the stopped countdown, at
        // exactly one full delay.
        Assert.Equal(turret._fireDelay, turret._pFireCountdown);
        Assert.InRange(SecondsUntilShot(host, turret, 3), 0.39f, 0.42f);
        Assert.Equal(8 - 3, CurrencyManager._ammo);
    }

    /// <summary>
    /// highestShown is the index of the last active pile, -1 for none. Piles add up instead of
    /// replacing one another: 70 rounds show piles 0 and 1, 300 show all three. The rows sit on
    /// both sides of the limits 1, 70 and 300.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(69, 0)]
    [InlineData(70, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    public void The_indicator_shows_piles_by_level(int ammo, int highestShown)
    {
        using var host = new HeadlessFixture(FRAME);
        CurrencyManager.AddAmmo(ammo);
        var turret = MakeTurret();
        var piles = new GameObject?[3];
        // No pile's active state is set here, so the turret and its indicator must switch them,
        // for a load of 0 too.
        for (int i = 0; i < 3; i++) piles[i] = new GameObject("Pile " + i);
        var indicator = turret.gameObject.AddComponent<AmmoIndicatorPile>();
        indicator._ammoBasePiles = piles;
        turret._ammoIndicatorPile = indicator;
        host.Step();
        turret.ReloadAmmo(ammo);
        for (int i = 0; i < 3; i++) Assert.Equal(i <= highestShown, piles[i]!.activeSelf);
    }

    /// <summary>
    /// A cap of 0 drops the second half of the text, and infinite ammunition blanks it even with a
    /// cap of 320.
    /// </summary>
    [Theory]
    [InlineData(0, false, "12")]
    [InlineData(320, false, "12 / 320")]
    [InlineData(320, true, "")]
    public void The_readout_shows_the_count_and_the_cap(int cap, bool infinite, string expected)
    {
        using var host = new HeadlessFixture(FRAME);
        CurrencyManager.AddAmmo(12);
        var turret = MakeTurret(cap);
        turret._infiniteAmmo = infinite;
        var label = new GameObject("Readout").AddComponent<Trazul.Engine.UI.Text>();
        turret._ammoReadout = label;
        // No frame is stepped, so the label has to be written during the reload call.
        turret.ReloadAmmo(12);
        Assert.Equal(expected, label.text);
    }

    /// <summary>
    /// With a cap of 320 the valid range is 0 to 320: 999 becomes 320, -5 becomes 0, and 96 passes
    /// without a warning. Without a cap there is no upper limit to exceed.
    /// </summary>
    [Theory]
    [InlineData(320, 999, 320, true)]
    [InlineData(320, -5, 0, true)]
    [InlineData(320, 96, 96, false)]
    [InlineData(0, 5000, 5000, false)]
    public void Saved_bullets_are_restored_and_out_of_range_ones_are_clamped_with_a_warning(int cap, int saved, int restored, bool warned)
    {
        using var host = new HeadlessFixture(FRAME);
        // Both keys carry the ID 2 given to the turret below, and are written before its first
        // step, after which the restored counts are read.
        SaveDataFacade.SetInt(string.Format(Turret.SK_AMMO_FORMAT, 2), saved);
        SaveDataFacade.SetInt(string.Format(Turret.SK_CASH_FORMAT, 2), -3);
        var turret = MakeTurret(cap, id: 2);
        host.Step();
        Assert.Equal(restored, turret._pAmmo);
        Assert.Equal(0, turret._pCashCount);
        Assert.Equal(warned, host.Log.Has("Warning", "saved bullets " + saved + " of turret 2 are out of range"));
        Assert.True(host.Log.Has("Warning", "saved notes -3 of turret 2 are out of range"));
        // A restored, loaded turret fires without a reload.
        if (restored > 0) Assert.InRange(turret._pFireCountdown, 0.3f, turret._fireDelay);
        SaveDataFacade.Save();
        // Saving writes the corrected count back, so 999 comes back as 320. The default of -1 is
        // no possible count and would show up a missing key.
        Assert.Equal(restored, SaveDataFacade.GetInt(turret._pAmmoSaveKey, -1));
    }

    static (Turret Turret, CashPile Pile) TurretWithPile(HeadlessFixture host)
    {
        var turret = MakeTurret();
        var note = new GameObject("Note");
        var model = new GameObject("Model");
        model.transform.SetParent(note.transform, false);
        note.AddComponent<CashPileItem>()._models = [model];
        var pileObject = new GameObject("CashPile");
        var pile = pileObject.AddComponent<CashPile>();
        pile._itemPrefabs.Add(new CashPile.ResourceItem { _itemPrefab = note });
        pile._source = turret;
        turret._cashPile = pile;
        // Runs once the prefab list is filled and while the note is still active; the note is
        // switched off only after the pool exists.
        pile.CreateItemGridPool();
        note.SetActive(false);
        host.Step();
        return (turret, pile);
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds gives 0; one that never
    /// holds gives about limit.
    /// </summary>
    static float SecondsUntil(HeadlessFixture host, Func<bool> done, float limit = 3f)
    {
        float t = 0f;
        while (!done() && t < limit)
        {
            host.Step();
            t += FRAME;
        }
        return t;
    }

    [Fact]
    public void A_single_note_counts_when_it_lands_and_a_batch_counts_at_once_then_pauses_the_queue()
    {
        using var host = new HeadlessFixture(FRAME);
        var (turret, pile) = TurretWithPile(host);
        Assert.Equal(300, pile._itemStack.Count);

        turret.AddCashToPile(1);
        host.Step();
        Assert.Equal(0, turret._pCashCount); // in the air
        Assert.InRange(SecondsUntil(host, () => turret._pCashCount == 1), 0.85f, 0.88f);
        Assert.Equal(1, pile._pCashAmount);

        turret.AddCashToPile(10);
        host.Step();
        Assert.Equal(11, turret._pCashCount); // a kill's batch counts at once
        turret.AddCashToPile(1);
        // The lone note waits for the batch's 250 ms pause, then for its own flight.
        Assert.InRange(SecondsUntil(host, () => turret._pCashCount == 12), 0.25f + 0.85f, 0.25f + 0.88f);
        Assert.Equal(12, pile._pCashAmount);

        // Notes earned while a lone note flies go in together when it lands: the queue never falls behind.
        turret.AddCashToPile(1);
        host.Step();
        // These five queue up behind the note already in flight, so its landing should bring 12 +
        // 1 + 5 = 18.
        for (int i = 0; i < 5; i++) turret.AddCashToPile(1);
        // Asks for 13 or more because the count jumps from 12 to 18 in one frame; a wait for
        // exactly 13 would run to its limit.
        Assert.InRange(SecondsUntil(host, () => turret._pCashCount >= 13), 0.84f, 0.88f);
        Assert.Equal(18, turret._pCashCount);
        Assert.Equal(0, turret._pPendingCashAdditions);
    }

    [Fact]
    public void Handing_notes_out_lowers_the_count_by_exactly_the_notes_taken_and_keeps_two_requests_at_most()
    {
        using var host = new HeadlessFixture(FRAME);
        var (turret, pile) = TurretWithPile(host);
        turret.AddCashToPile(12);
        host.Step();
        Assert.Equal(12, turret._pCashCount);
        // Outlasts the 0.25 s pause after the batch, so that it cannot delay the first request.
        host.StepSeconds(0.3f);

        turret.RemoveCashFromPile(5);
        turret.RemoveCashFromPile(5);
        turret.RemoveCashFromPile(5); // a third waiting request is dropped
        Assert.Equal(2, turret._pPendingCashRemovals);
        // One step serves one request, 12 - 5 = 7. The second follows about 0.25 s later and
        // leaves 2.
        host.Step();
        Assert.Equal(7, turret._pCashCount);
        Assert.Equal(7, pile._pCashAmount);
        Assert.InRange(SecondsUntil(host, () => turret._pCashCount == 2), 0.24f, 0.27f);
        Assert.Equal(2, pile._pCashAmount);

        turret.RemoveCashFromPile(10); // more than there is: the pile empties, nothing goes below 0
        host.StepSeconds(0.5f);
        Assert.Equal(0, turret._pCashCount);
        Assert.Equal(0, pile._pCashAmount);
        Assert.Equal(0, turret._pPendingCashRemovals);
    }

    [Fact]
    public void The_pile_shows_at_most_one_note_less_than_its_grid_and_its_slots_follow_the_grid()
    {
        using var host = new HeadlessFixture(FRAME);
        var (_, pile) = TurretWithPile(host);
        // The grid holds 300 notes, so 1000 is cut to 299 and one pooled note stays hidden.
        pile.SetCashAmount(1000);
        Assert.Equal(299, pile._pCashAmount);
        Assert.Equal(299, pile._itemStack.Count(n => n._pIsVisible));
        // Note 17 of a 3 x 5 grid: column 2, row 0, layer 1; with unit half sizes a step is 2.
        var local = pile._itemStack[17].transform.localPosition;
        // 17 is one full layer of 15 plus 2: row 0 leaves X at 0, layer 1 gives Y 2, and column 2
        // gives Z -4.
        Assert.InRange(local.X, -0.001f, 0.001f);
        Assert.InRange(local.Y, 1.999f, 2.0f);
        Assert.InRange(local.Z, -4.0f, -3.998f);
        // A slot number past the grid answers with the last slot, 299.
        Assert.Equal(pile._itemStack[299].transform.position, pile.GetPileSlotPos(5000));
    }
}
