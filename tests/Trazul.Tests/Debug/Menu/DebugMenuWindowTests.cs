using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Debug.Menu;

public class DebugMenuWindowTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // Opens the menu over the started island as F12 would; thirty frames later takes the picture of a frame (drawn
    // with the menu) and quits on the next.
    sealed class Opener : Behaviour
    {
        public int _frames = -1;
        [NonSerialized] public RaylibRenderBackend? _backend;
        [NonSerialized] public string? _shot;

        protected override void Update()
        {
            var menu = KelvoDebugMenuManager._pInstance;
            if (menu == null || !GameManager._pIsInitialised) return;
            if (_frames < 0) menu.OnShow();
            _frames++;
            if (_frames == 30) _backend!.CaptureTo = _shot;
            else if (_frames > 30) Application.Quit();
        }
    }

    [DisplayFact]
    public void The_menu_draws_its_title_and_grid_over_the_island_with_the_back_button_focused()
    {
        var shot = Path.Combine(_data.Path, "menu.png");
        Opener opener;
        using (var host = new RaylibHost(new WindowOptions { Width = 1280, Height = 720, Multisample = false, TargetFrameRate = 0 }))
        {
            opener = new GameObject("Opener").AddComponent<Opener>();
            opener._backend = host.Backend;
            opener._shot = shot;
            EngineObject.DontDestroyOnLoad(opener.gameObject);
            GameScenes.Register();
            SceneManager.LoadScene(GameScenes.GAME);
            Assert.Equal(0, host.Run(2400));
        }
        Assert.True(opener._frames > 10, "the island never started, so the menu never opened");
        Assert.True(File.Exists(shot), "no picture was taken");

        var png = PngImage.Read(shot);
        // The Back cell carries the yellow focus, a page button the skin's grey face, and the title's white text
        // sits at the top left.
        var (r, g, b) = png.At(60, 375);
        Assert.True(r - b > 40 && g - b > 30, "the focused Back cell is not yellow: " + (r, g, b));
        var face = png.At(322, 340);
        Assert.True(Math.Abs(face.R - 71) < 25 && Math.Abs(face.G - 76) < 25 && Math.Abs(face.B - 87) < 25, "a button face: " + face);
        Assert.True(Bright(png, 14, 18, 200, 38), "no title text");
    }

    static bool Bright(PngImage png, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png.At(x, y);
                if (r > 220 && g > 220 && b > 220) return true;
            }
        return false;
    }
}
