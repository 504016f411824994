using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Screens.Debug;

public class ScreenDebugListsWindowTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // Opens the debug lists over the started island and holds its hold button, which the debug menu will do later;
    // two seconds after the screen has finished showing with the bar full (the view behind it has settled), takes the
    // picture of a frame drawn with the canvas and quits on the next.
    sealed class Opener : Behaviour
    {
        public bool _opened;
        public bool _shown;
        [NonSerialized] public RaylibRenderBackend? _backend;
        [NonSerialized] public string? _shot;
        float _settledAt = -1f;
        bool _taken;

        protected override void Update()
        {
            var screen = ScreenDebugLists._pInstance;
            if (_opened)
            {
                if (_taken) Application.Quit();
                if (!_shown || screen == null || screen._holdButton!._pValue < 1f) return;
                if (_settledAt < 0f) _settledAt = Time.unscaledTime;
                else if (Time.unscaledTime - _settledAt >= 2f)
                {
                    _backend!.CaptureTo = _shot;
                    _taken = true;
                }
                return;
            }
            if (screen == null || !GameManager._pIsInitialised) return;
            _opened = true;
            Facades<ScreenFacade>.Instance!.ShowPopupOverlay(screen, () => _shown = true, null);
            screen._holdButton!.OnPressed();
        }
    }

    [DisplayFact]
    public void The_debug_lists_draw_their_tile_rows_price_cells_and_focused_button_over_the_island()
    {
        var shot = Path.Combine(_data.Path, "debug-lists.png");
        using (var host = new RaylibHost(new WindowOptions { Width = 1280, Height = 720, Multisample = false, TargetFrameRate = 0 }))
        {
            KelvoEngine.IntroFlyover.Plays = false; // the first start's flyover would hold the view for its first seconds
            var opener = new GameObject("Opener").AddComponent<Opener>();
            opener._backend = host.Backend;
            opener._shot = shot;
            EngineObject.DontDestroyOnLoad(opener.gameObject);
            GameScenes.Register();
            SceneManager.LoadScene(GameScenes.FRONT_END);
            Assert.Equal(0, host.Run(3600));
            Assert.True(opener._opened, "the island never started, so the screen never showed");
            Assert.True(File.Exists(shot), "the screen never finished showing with its bar full");
        }

        var png = PngImage.Read(shot);
        // A tile row's face in the list on the left, the focused Refresh button's gold rim and blue face on the
        // right, the full bar of the held button, a price cell at the bottom, the dark backdrop in a corner.
        Assert.True(IsNear(png.At(200, 140), (51, 66, 102)), "a tile row: " + png.At(200, 140));
        Assert.True(IsNear(png.At(1080, 160), (64, 115, 179)), "the Refresh face: " + png.At(1080, 160));
        Assert.True(IsNear(png.At(1080, 126), (IslandPalette.Gold)), "the focus rim: " + png.At(1080, 126));
        Assert.True(IsNear(png.At(1170, 406), (IslandPalette.Gold)), "the full bar: " + png.At(1170, 406));
        Assert.True(IsNear(png.At(150, 626), (51, 66, 102)), "a price cell: " + png.At(150, 626));
        var (r, g, b) = png.At(6, 714);
        Assert.True(r + g + b < 120, "the backdrop covers the island: " + (r, g, b));
    }

    static bool IsNear((int R, int G, int B) got, Color want) =>
        IsNear(got, ((int)(want.r * 255f), (int)(want.g * 255f), (int)(want.b * 255f)));

    static bool IsNear((int R, int G, int B) got, (int R, int G, int B) want) =>
        Math.Abs(got.R - want.R) < 30 && Math.Abs(got.G - want.G) < 30 && Math.Abs(got.B - want.B) < 30;
}
