using System.Globalization;
using KelvoEngine;
using Trazul.Engine;
using static Trazul.Tests.BlackBox.DesktopProcess;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// The debug menu driven from outside: F12 opens it over the running game and its buttons are pressed by pointer
/// at the cells the default layout gives them on the headless 1280 x 720 screen.
/// </summary>
[Collection(TestCollections.OwnProcess + nameof(DebugMenuRunTests))]
public class DebugMenuRunTests : IDisposable
{
    const int FRAMES = 900;
    const string SEED = "7";
    // The main page lists Back, the profiler switch, the framework's five pages, then the game's pages in their order.
    const int COINS_ON_MAIN = 7, CHEATS_ON_MAIN = 12, SCREENS_ON_MAIN = 18;
    const int ADD_50_ON_COINS = 1, GIVE_1000_ON_CHEATS = 1, CLEAR_SAVE_ON_CHEATS = 3, DEBUG_LISTS_ON_SCREENS = 1;

    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // The pointer point (pixels from the bottom left) at the centre of a grid cell of the default button area.
    static string Cell(int position)
    {
        var area = new Rect(0.01f * 1280f, 0.46f * 720f, 0.98f * 1280f, 0.53f * 720f);
        var cell = KelvoDebugMenuManager.ButtonCell(area, 5f, 6, 4, position);
        float x = area.x + cell.center.X, y = 720f - (area.y + cell.center.Y);
        return x.ToString("F0", CultureInfo.InvariantCulture) + " " + y.ToString("F0", CultureInfo.InvariantCulture);
    }

    static string Click(float time, int position)
    {
        string t = time.ToString("F2", CultureInfo.InvariantCulture), t2 = (time + 0.1f).ToString("F2", CultureInfo.InvariantCulture);
        return $"{t} pointer down {Cell(position)}\n{t2} pointer up\n";
    }

    string Script(string name, string text)
    {
        Directory.CreateDirectory(_data.Path);
        var path = Path.Combine(_data.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public async Task F12_and_Add_50_by_pointer_raise_the_saved_coins_by_50()
    {
        var script = Script("coins.txt", "8.0 key down F12\n8.05 key up F12\n" + Click(8.5f, COINS_ON_MAIN) + Click(9.0f, ADD_50_ON_COINS));
        string withMenu = Path.Combine(_data.Path, "menu"), without = Path.Combine(_data.Path, "plain");
        var runs = await Task.WhenAll(
            RunAsync(withMenu, FRAMES, "--seed", SEED, "--input", script),
            RunAsync(without, FRAMES, "--seed", SEED));
        Assert.True(runs[0].code == 0, runs[0].output);
        Assert.True(runs[1].code == 0, runs[1].output);
        Assert.DoesNotContain("Exception", runs[0].log);
        Assert.Equal(new SavedState(without).Int("sk_c") + 50, new SavedState(withMenu).Int("sk_c"));
    }

    [Fact]
    public async Task Clearing_the_save_data_makes_the_next_start_a_first_start()
    {
        var data = Path.Combine(_data.Path, "data");
        var script = Script("clear.txt", "8.0 key down F12\n8.05 key up F12\n" + Click(8.5f, CHEATS_ON_MAIN)
            + Click(9.0f, GIVE_1000_ON_CHEATS) + Click(11.0f, CLEAR_SAVE_ON_CHEATS));
        var first = await RunAsync(data, FRAMES, "--seed", SEED, "--input", script);
        Assert.True(first.code == 0, first.output);
        Assert.Contains("[CheatCodes] ClearSaveData: saved data deleted", first.log);
        // The quit saved nothing back: the store on disk is empty.
        Assert.Empty(ReadPrefs(data));

        var second = await RunAsync(data, 600, "--seed", SEED);
        Assert.True(second.code == 0, second.output);
        var saved = new SavedState(data);
        // A first start: the starting purse, not the 1000 coins given before the wipe, and a fresh record.
        Assert.Equal(50, saved.Int("sk_c"));
        Assert.False(saved.Member("_isFtueComplete").GetBoolean());
    }

    [Fact]
    public async Task One_frame_of_an_arrow_key_moves_the_debug_lists_focus_from_Refresh_to_Close()
    {
        // The screen opens with Refresh focused; Return presses the focused button. A key down and up at one time
        // is down for a single frame.
        string open = "8.0 key down F12\n8.05 key up F12\n" + Click(8.5f, SCREENS_ON_MAIN) + Click(9.0f, DEBUG_LISTS_ON_SCREENS);
        const string RETURN = "10.5 key down Return\n10.6 key up Return\n";
        var tapped = Script("tap.txt", open + "10.0 key down DownArrow\n10.0 key up DownArrow\n" + RETURN);
        var untouched = Script("still.txt", open + RETURN);
        string withTap = Path.Combine(_data.Path, "tap"), without = Path.Combine(_data.Path, "still");
        var runs = await Task.WhenAll(
            RunAsync(withTap, 720, "--seed", SEED, "--input", tapped),
            RunAsync(without, 720, "--seed", SEED, "--input", untouched));
        Assert.True(runs[0].code == 0, runs[0].output);
        Assert.True(runs[1].code == 0, runs[1].output);
        const string SHOWN = "HoldMovement: ScreenDebugLists", CLOSED = "ReleaseMovement: ScreenDebugLists", QUIT = "[GameManager] OnAppClose";
        // Close pressed: the screen went and gave the player back before the quit; Refresh pressed: it stayed up
        // until the quit took it down.
        static string BeforeQuit(string log) => log[..Math.Max(0, log.IndexOf(QUIT, StringComparison.Ordinal))];
        Assert.Contains(SHOWN, BeforeQuit(runs[0].log));
        Assert.Contains(SHOWN, BeforeQuit(runs[1].log));
        Assert.Contains(CLOSED, BeforeQuit(runs[0].log));
        Assert.DoesNotContain(CLOSED, BeforeQuit(runs[1].log));
        Assert.DoesNotContain("Exception", runs[0].log);
    }
}
