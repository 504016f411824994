using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Screens.Tutorial;

/// <summary>The tutorial's arrow, the cut to black and the new-stock reveal as a window shows them.</summary>
public class TutorialWindowTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // The game from its front end (so the island has its screens) in a window of a quarter of the layout's pixels (the
    // software renderer pays by the pixel, and the interface scales with the window); the driver takes the picture
    // itself at its moment (a time after the reveal was asked for, or with whenBlack once the cut to black is all but
    // black), a frame drawn with the canvas, and quits on the next.
    PngImage Shot(string name, bool reveal, float after, out RevealDriver driver, bool whenBlack = false)
    {
        var shot = Path.Combine(_data.Path, name + ".png");
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 60 }))
        {
            host.Runtime.DataPath = Path.Combine(_data.Path, name);
            // The first start's flyover would hold the tutorial back for its ten seconds of real time.
            IntroFlyover.Plays = false;
            driver = new GameObject("RevealDriver").AddComponent<RevealDriver>();
            driver._reveal = reveal;
            driver._quitAfter = after;
            driver._whenBlack = whenBlack;
            driver._backend = host.Backend;
            driver._host = host;
            driver._shot = shot;
            EngineObject.DontDestroyOnLoad(driver.gameObject);
            GameScenes.Register();
            SceneManager.LoadScene(GameScenes.FRONT_END);
            Assert.Equal(0, host.Run(3000));
        }
        Assert.True(File.Exists(shot), "no picture of " + name);
        return PngImage.Read(shot);
    }

    // Opens the reveal (or only waits) once play has begun, takes the picture at its moment and quits.
    sealed class RevealDriver : Behaviour
    {
        public float _quitAfter;
        public bool _reveal;
        public bool _whenBlack;
        [NonSerialized] public RaylibRenderBackend? _backend;
        [NonSerialized] public RaylibHost? _host;
        [NonSerialized] public string? _shot;
        [NonSerialized] bool _taken;
        [NonSerialized] public float _openedAt = -1f;
        [NonSerialized] float _readyAt = -1f;
        [NonSerialized] public float _yawAtOpen, _yawAtQuit;
        /// <summary>
        /// In the frame pictured, where the tutorial's arrow should stand (viewport, from the bottom left): the foot and
        /// the top of an arrow 3.75 units from the player toward its target, raised to the player's chest; and the
        /// same on the player's other side. Null where no arrow was shown.
        /// </summary>
        [NonSerialized] public (Vector3 Foot, Vector3 Top, Vector3 OtherFoot, Vector3 OtherTop, float UnitPixels)? _arrowAt;

        protected override void Update()
        {
            // The tutorial, and this driver, begin once the game has handed the camera to the player.
            // The splash can still be fading out over the island when the tutorial starts: it draws above the cut to
            // black, so the driver waits for it to end.
            if (!GameManager._pIsInitialised || GameManager._pIsCreativeMode || !FtueController._pIsRunning || ScreenLoading._pIsSplashShowing) return;
            // The reveal times its steps in unscaled time; so does the driver.
            float now = Time.unscaledTime;
            if (_readyAt < 0f) _readyAt = now;
            if (now - _readyAt < 1f) return;
            if (_openedAt < 0f)
            {
                _openedAt = now;
                // From here on, frames of a sixtieth of a second however long a loaded machine takes to draw them:
                // its long frames would otherwise step over the few frames the cut to black is black in.
                _host!.FrameTime = 1f / 60f;
                if (_reveal) GameManager.ShowXPLevelUpSequence(StockItem.EStockItemSubType.GOLF, StockItem.EStockItemType.SPORTS);
                return;
            }
            var model = Model();
            if (model != null && _yawAtOpen == 0f && model.activeInHierarchy) _yawAtOpen = model.transform.eulerAngles.Y + 1e-3f;
            if (_taken)
            {
                Application.Quit();
                return;
            }
            if (_whenBlack || now - _openedAt < _quitAfter) return;
            Take(model);
        }

        // The cut to black is judged after the frame's routines and tweens, as it is drawn.
        protected override void LateUpdate()
        {
            if (_whenBlack && _openedAt >= 0f && !_taken && FadeAlpha() >= 0.99f) Take(Model());
        }

        void Take(GameObject? model)
        {
            if (model != null) _yawAtQuit = model.transform.eulerAngles.Y;
            var arrow = GameManager.GetDirectionArrow();
            var player = GameManager._pPlayer;
            var view = Trazul.Engine.Rendering.Camera.main;
            if (arrow != null && arrow.target != null && player != null && view != null)
            {
                var chest = player.transform.position + Vector3.UnitY * 1.6f;
                var toward = arrow.target.position - chest;
                toward.Y = 0f;
                var away = Vector3.Normalize(toward) * 3.75f;
                // The arrow is a cone 2.4 long under a shaft 2 long: 4.4 from its foot to its top.
                var up = Vector3.UnitY * 4.4f;
                var a = view.WorldToViewportPoint(chest + Vector3.UnitY) - view.WorldToViewportPoint(chest);
                float unit = MathF.Sqrt(a.X * a.X + a.Y * a.Y);
                _arrowAt = (view.WorldToViewportPoint(chest + away), view.WorldToViewportPoint(chest + away + up),
                    view.WorldToViewportPoint(chest - away), view.WorldToViewportPoint(chest - away + up), unit);
            }
            _backend!.CaptureTo = _shot;
            _taken = true;
        }

        static float FadeAlpha()
        {
            var fade = ScreenOverlayFadeToBlack._pInstance;
            return fade != null && fade._canvasGroup != null ? fade._canvasGroup.alpha : 0f;
        }

        static GameObject? Model()
        {
            var seq = EngineObject.FindObjectOfType<LevelUpSequence>(true);
            return seq != null ? seq._3DCharacters[(int)StockItem.EStockItemSubType.GOLF] : null;
        }
    }

    static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    // Share of matching pixels in the box round a standing shape from its foot to its top (viewport points), a unit
    // (a viewport length) either side: as wide as the arrow's cone, and as tall as the arrow.
    static float YellowShare(PngImage png, Vector3 foot, Vector3 top, float unit, Func<(byte R, byte G, byte B), bool> match)
    {
        int Px(float v) => (int)(v * png.Width);
        int Py(float v) => (int)((1f - v) * png.Height);
        int half = Math.Max(1, (int)(unit * 0.8f * png.Height));
        int x0 = Math.Max(0, Math.Min(Px(foot.X), Px(top.X)) - half), x1 = Math.Min(png.Width - 1, Math.Max(Px(foot.X), Px(top.X)) + half);
        int y0 = Math.Max(0, Math.Min(Py(foot.Y), Py(top.Y))), y1 = Math.Min(png.Height - 1, Math.Max(Py(foot.Y), Py(top.Y)));
        int hits = 0, all = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++, all++)
                if (match(png.At(x, y))) hits++;
        return all == 0 ? 0f : hits / (float)all;
    }

    [DisplayFact]
    public void The_arrow_points_from_the_player_the_fade_goes_black_and_the_reveal_turns_its_model_inside_its_panel()
    {
        // The tutorial's first arrow, toward the truck: a yellow shape standing beside the player on the truck's side,
        // and none where an arrow turned the wrong way would stand. The price panels' coins are yellow too, so only
        // the arrow's own place counts.
        var arrow = Shot("arrow", false, 1.5f, out var pointed);
        Assert.True(pointed._arrowAt.HasValue, "no arrow shown when the picture was taken");
        var at = pointed._arrowAt.Value;
        static bool Yellow((byte R, byte G, byte B) c) => c.R > 180 && c.G > 140 && c.B < 90;
        float toward = YellowShare(arrow, at.Foot, at.Top, at.UnitPixels, Yellow), away = YellowShare(arrow, at.OtherFoot, at.OtherTop, at.UnitPixels, Yellow);
        Assert.True(toward > 0.25f, "no arrow beside the player toward its target (" + toward + " of that place yellow)");
        Assert.True(away < 0.05f, "an arrow on the player's far side from its target (" + away + " of that place yellow)");

        // Near the end of the cut to black, before the panel opens, the screen is black.
        var black = Shot("black", true, 0f, out _, whenBlack: true);
        Assert.True(Brightness(black.At(black.Width / 2, black.Height / 2)) < 30, "the middle of the screen is not black");
        Assert.True(Brightness(black.At(10, 10)) < 30, "the corner of the screen is not black");

        // Back from black the panel stands in the middle with the model drawn on it, turning.
        var reveal = Shot("reveal", true, 3.4f, out var seen);
        Assert.NotEqual(seen._yawAtOpen, seen._yawAtQuit);
        // Left of the kind's name, inside the panel's rounded box (620 x 420 round the centre).
        // The interface scales with the window from its 1280 x 720 layout.
        float k = reveal.Height / 720f;
        int Px(float units) => (int)(units * k);
        var panel = reveal.At(reveal.Width / 2 - Px(250), reveal.Height / 2 + Px(150));
        Assert.True(Brightness(panel) < 150, "the panel's dark background is not round the model: " + panel);
        // The model is drawn on the panel at full colour: behind the panel's dark box it would come out dull.
        int model = 0;
        for (int y = reveal.Height / 2 - Px(50); y < reveal.Height / 2 + Px(20); y++)
            for (int x = reveal.Width / 2 - Px(30); x < reveal.Width / 2 + Px(30); x++)
            {
                var (r, g, b) = reveal.At(x, y);
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60 && r + g + b > 200) model++;
            }
        Assert.True(model > Px(200) * k, "no model drawn inside the panel (" + model + " vivid pixels)");
        // The OK button waits below the panel, clear of the model.
        var ok = reveal.At(reveal.Width / 2, reveal.Height - Px(95));
        Assert.True(ok.R > 200 && ok.G > 150 && ok.B < 100, "no OK button below the panel: " + ok);
    }
}
