using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Debug.Drawing;

public class PlayerDebugMarkersWindowTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // Switches the markers on once the island has started (the debug menu's job in play), notes where the marked
    // points of the player land on the screen, and sixty frames after the switch (the camera has settled) takes the picture of that frame (drawn
    // with the canvas) and quits on the next.
    sealed class Switcher : Behaviour
    {
        public bool _shown;
        public Vector3 _circleFront, _boxTop, _label;
        [NonSerialized] public RaylibRenderBackend? _backend;
        [NonSerialized] public string? _shot;
        int _framesShown;
        bool _taken;

        protected override void Update()
        {
            if (_taken)
            {
                Application.Quit();
                return;
            }
            if (!GameManager._pIsInitialised || GameManager._pPlayer == null) return;
            if (!_shown)
            {
                PlayerDebugMarkers.SetShown(true);
                _shown = PlayerDebugMarkers._pIsShown;
            }
            var cam = Camera.main!;
            var feet = GameManager._pPlayer!.transform.position;
            var m = FindObjectOfType<PlayerDebugMarkers>()!;
            // The circle's point nearest the camera (-Z), the middle of the box's top front edge, the label's centre.
            _circleFront = cam.WorldToScreenPoint(feet + new Vector3(0f, m._circleHeight, -m._circleRadius));
            _boxTop = cam.WorldToScreenPoint(feet + new Vector3(0f, 2f * m._boxExtents.Y, -m._boxExtents.Z));
            _label = cam.WorldToScreenPoint(feet + new Vector3(0f, m._labelHeight, 0f));
            if (_shown && ++_framesShown == 60)
            {
                _backend!.CaptureTo = _shot;
                _taken = true;
            }
        }
    }

    static bool Near(PngImage png, Vector3 screen, Func<(byte R, byte G, byte B), bool> colour, int reach)
    {
        int cx = (int)screen.X, cy = png.Height - 1 - (int)screen.Y;
        for (int y = cy - reach; y <= cy + reach; y++)
            for (int x = cx - reach; x <= cx + reach; x++)
                if (x >= 0 && y >= 0 && x < png.Width && y < png.Height && colour(png.At(x, y))) return true;
        return false;
    }

    [DisplayFact]
    public void A_wire_box_a_ground_circle_and_a_floating_label_are_drawn_over_the_player()
    {
        var shot = Path.Combine(_data.Path, "markers.png");
        Switcher switcher;
        using (var host = new RaylibHost(new WindowOptions { Width = 1280, Height = 720, Multisample = false, TargetFrameRate = 0 }))
        {
            // A first start would fly the camera over the island first; the picture is of the player's view.
            KelvoEngine.IntroFlyover.Plays = false;
            host.Runtime.DataPath = Path.Combine(_data.Path, "run");
            shot = Environment.GetEnvironmentVariable("TRAZUL_MARKERS_SHOT") ?? shot;
            switcher = new GameObject("Switcher").AddComponent<Switcher>();
            switcher._backend = host.Backend;
            switcher._shot = shot;
            EngineObject.DontDestroyOnLoad(switcher.gameObject);
            GameScenes.Register();
            SceneManager.LoadScene(GameScenes.GAME);
            Assert.Equal(0, host.Run(2400));
        }
        Assert.True(switcher._shown, "the island never started, so the markers were never switched on");
        Assert.True(File.Exists(shot), "no picture was taken");

        var png = PngImage.Read(shot);
        Assert.True(Near(png, switcher._circleFront, c => c.R < 90 && c.G > 170 && c.B > 200, 4), "a cyan circle in front of the player at " + switcher._circleFront);
        Assert.True(Near(png, switcher._boxTop, c => c.R > 200 && c.G > 170 && c.B < 90, 4), "a yellow box edge above the player at " + switcher._boxTop);
        Assert.True(Near(png, switcher._label, c => c.R > 220 && c.G > 220 && c.B > 220, 12), "white label text above the player at " + switcher._label);
    }
}
