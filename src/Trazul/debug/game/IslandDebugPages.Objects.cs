/*
 * Adds the combat page's health bar buttons. Most go through Bars, which searches the scene anew
 * at each press and applies one call to every bar found; the status and hide-all buttons register
 * with Say directly.
 */
using Trazul.Engine;

namespace KelvoEngine;

// The combat page's buttons on the scene's single objects: the turrets' health bars.
public static partial class IslandDebugPages
{
    static void AddHealthBarButtons(KelvoDebugMenu page)
    {
        Bars(page, "HealthBar Show", static b => b.Show(false));
        Bars(page, "HealthBar Show (locked)", static b => b.Show(true));
        Bars(page, "HealthBar React", static b => b.React());
        Bars(page, "HealthBar SetCaptureFrac 0.5", static b => b.SetCaptureFrac(0.5f));
        Bars(page, "HealthBar Flash", static b => b.StartCoroutine(b.Flash()));
        Bars(page, "HealthBar Hide", static b => b.Hide());
        Say(page, "HealthBar GetStatus", () => string.Join(", ", Array.ConvertAll(EngineObject.FindObjectsOfType<HealthBar>(), b => b.GetStatus() + " " + Text(b.GetAnimatedHealthFrac()))));
        // The button's lambda captures this local, so it lasts as long as the page and flips at
        // each press: the first passes true, the second false.
        bool hidden = false;
        Say(page, "HealthBar.HideAll", () => { hidden = !hidden; HealthBar.HideAll(hidden); return Text(hidden); });
    }

    static void Bars(KelvoDebugMenu page, string label, Action<HealthBar> run) => Say(page, label, () =>
    {
        var bars = EngineObject.FindObjectsOfType<HealthBar>();
        foreach (var b in bars) run(b);
        return Text(bars.Length) + " bars";
    });

}
