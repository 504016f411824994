using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Content.Island.Periphery;

/// <summary>
/// The island in a window with the live camera on the ferry or (zoomed in) the dog, the bought pond's fish or the
/// sparrow on the perch post: each is drawn where the camera looks.
/// </summary>
public class PeripheryWindowTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // Once the island has started, keeps the live camera on the named object; once the camera has settled on it
    // (the object in the middle of the view at a steady distance for half a second of frames) takes the picture of
    // that frame, notes where the named part of the object is in it, and quits on the next. A camera that never
    // settles is pictured at the run's last frame.
    sealed class ShotDirector : Behaviour
    {
        public string Target = "";
        public string Part = "";
        public float FieldOfView;
        /// <summary>The part's place in the picture (viewport, from the bottom left) in the frame pictured.</summary>
        [NonSerialized] public Vector3? PartAt;
        [NonSerialized] public RaylibRenderBackend? _backend;
        [NonSerialized] public string? _shot;
        GameObject? _target;
        float _lastDistance = -1f;
        int _settled;
        bool _taken;

        protected override void LateUpdate()
        {
            if (_taken)
            {
                Application.Quit();
                return;
            }
            if (!GameManager._isInitialised) return;
            if (_target == null)
            {
                _target = GameObject.Find(Target);
                if (_target == null) return;
            }
            var cam = GameManager.GetActiveCamera();
            if (cam == null) return;
            cam.Follow = _target.transform;
            cam.LookAt = _target.transform;
            if (FieldOfView > 0f) cam.Lens.FieldOfView = FieldOfView;

            var view = Camera.main;
            if (view == null) return;
            var at = view.WorldToViewportPoint(_target.transform.position);
            float distance = Vector3.Distance(view.transform.position, _target.transform.position);
            bool steady = MathF.Abs(at.X - 0.5f) < 0.05f && MathF.Abs(at.Y - 0.5f) < 0.05f && MathF.Abs(distance - _lastDistance) < 0.02f;
            _lastDistance = distance;
            _settled = steady ? _settled + 1 : 0;
            if (_settled == 30)
            {
                var part = Part.Length == 0 ? _target.transform : _target.transform.Find(Part);
                if (part != null) PartAt = view.WorldToViewportPoint(part.position);
                _backend!.CaptureTo = _shot;
                _taken = true;
            }
        }
    }

    string Shoot(string name, string target, int frames, float fieldOfView = 0f) => Shoot(name, target, "", frames, fieldOfView, out _);

    // The picture, and where the named part of the target (a path below it; "" for the target itself) is in it.
    string Shoot(string name, string target, string part, int frames, float fieldOfView, out Vector3 partAt)
    {
        var shot = Path.Combine(_data.Path, name);
        // The checks are shares of the middle of the picture, the same at any size: a small window keeps the software
        // renderer's frames, paid by the pixel, cheap.
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 0 }))
        {
            // A first start would fly the camera over the island first; the picture is of the player's view.
            KelvoEngine.IntroFlyover.Plays = false;
            host.Runtime.DataPath = _data.Path;
            host.ScreenshotPath = shot;
            // One seed and frames of a sixtieth of a second: the fish and the birds are where they are in every run,
            // however long a loaded machine takes to draw each frame.
            EngineRandom.InitState(1);
            host.FrameTime = 1f / 60f;
            GameScenes.Register();
            var director = new GameObject("ShotDirector").AddComponent<ShotDirector>();
            director.Target = target;
            director.Part = part;
            director.FieldOfView = fieldOfView;
            director._backend = host.Backend;
            director._shot = shot;
            GameObject.DontDestroyOnLoad(director.gameObject);
            SceneManager.LoadScene(GameScenes.GAME);
            Assert.Equal(0, host.Run(frames));
            Assert.True(director.PartAt.HasValue, "the camera never settled on " + target + " or it has no part " + part);
            partAt = director.PartAt.Value;
        }
        return shot;
    }

    // Share of pixels in the middle third of the picture that match.
    static float Share(PngImage png, Func<(byte R, byte G, byte B), bool> match)
    {
        int hits = 0, all = 0;
        for (int y = png.Height / 3; y < png.Height * 2 / 3; y += 2)
            for (int x = png.Width / 3; x < png.Width * 2 / 3; x += 2, all++)
                if (match(png.At(x, y))) hits++;
        return hits / (float)all;
    }

    // Share of pixels that match in a square round a viewport point of the picture, its side a fraction of the
    // picture's height: a check of one figure's colour that nothing else in the view can meet.
    static float ShareAround(PngImage png, Vector3 viewport, float side, Func<(byte R, byte G, byte B), bool> match)
    {
        int cx = (int)(viewport.X * png.Width), cy = (int)((1f - viewport.Y) * png.Height), half = Math.Max(1, (int)(side * png.Height / 2f));
        int hits = 0, all = 0;
        for (int y = Math.Max(0, cy - half); y <= Math.Min(png.Height - 1, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x <= Math.Min(png.Width - 1, cx + half); x++, all++)
                if (match(png.At(x, y))) hits++;
        return all == 0 ? 0f : hits / (float)all;
    }

    // Hues, as lighting keeps them: lit or shaded, a colour keeps the ratios of its channels.
    static bool Tan((byte R, byte G, byte B) c) => c.R > 120 && c.G > c.R * 0.64f && c.G < c.R * 0.82f && c.B > c.R * 0.38f && c.B < c.R * 0.56f;
    static bool Yellow((byte R, byte G, byte B) c) => c.R > 150 && c.G <= c.R && c.G > c.R * 0.76f && c.B < c.R * 0.34f;

    [DisplayFact]
    public void The_ferry_is_drawn_at_sea_on_its_route()
    {
        var png = PngImage.Read(Shoot("ferry.png", "Boat", 300));
        Assert.True(Share(png, c => c.B > 150 && c.R < 120) > 0.3f, "sea around the ferry");
        Assert.True(Share(png, c => c.R > 200 && c.G > 200 && c.B > 200) > 0.01f, "the white hull in the middle");
    }

    [DisplayFact]
    public void The_dog_is_drawn_in_its_yard_by_the_kennel()
    {
        var png = PngImage.Read(Shoot("dog.png", "Dog", "Body", 240, 12f, out var body));
        Assert.True(Share(png, c => c.G > 180 && c.R < 180 && c.B < 140) > 0.2f, "the yard's grass");
        // The coat's tan where the body is, lit on its back and shaded on its sides.
        float coat = ShareAround(png, body, 0.05f, Tan);
        Assert.True(coat > 0.8f, "the dog's coat over its body (" + coat + " of the pixels)");
    }

    [DisplayFact]
    public void The_bought_pond_shows_its_fish_under_the_water()
    {
        SavedGame.In(_data.Path).Unlock("POND").Save();
        // The camera keeps an orange fish in the middle of the picture, wherever it swims.
        var png = PngImage.Read(Shoot("pond.png", "Fish 0", "", 240, 14f, out var fish));
        Assert.True(Share(png, c => c.B > 120 && c.B > c.R + 30) > 0.3f, "the water fills the middle");
        // It shows warm through the blue water, where the fish is.
        float warm = ShareAround(png, fish, 0.03f, c => c.R > c.B + 20);
        Assert.True(warm > 0.3f, "the fish under the water (" + warm + " of the pixels round it)");
    }

    [DisplayFact]
    public void A_sparrow_sits_on_the_pond_s_perch_post()
    {
        SavedGame.In(_data.Path).Unlock("POND").Save();
        var png = PngImage.Read(Shoot("perch.png", "Sparrow", "Body/Neck/Head/Beak", 240, 5f, out var beak));
        Assert.True(Share(png, c => c.R is > 100 and < 180 && c.G is > 60 and < 130 && c.B < 90) > 0.02f, "the sparrow's brown and the post's wood");
        // The beak is a few pixels of yellow at the head: the wings' light wood beside it is more orange than yellow.
        float yellow = ShareAround(png, beak, 0.04f, Yellow);
        Assert.True(yellow > 0.05f, "its yellow beak (" + yellow + " of the pixels round it)");
    }
}
