using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Content.Island.Periphery;

/// <summary>The island in a window with the live camera on the ferry or (zoomed in) the dog: each is drawn where the camera looks.</summary>
public class PeripheryWindowTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // Once the island has started, keeps the live camera on the named object (and hands it to OnAimed once).
    sealed class ShotDirector : Behaviour
    {
        public string Target = "";
        public float FieldOfView;
        GameObject? _target;

        protected override void LateUpdate()
        {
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
        }
    }

    string Shoot(string name, string target, int frames, float fieldOfView = 0f)
    {
        var shot = Path.Combine(_data.Path, name);
        using (var host = new RaylibHost(new WindowOptions { Width = 960, Height = 540, Multisample = false, TargetFrameRate = 0 }))
        {
            KelvoEngine.IntroFlyover.Plays = false; // the first start's flyover would hold the view for its first seconds
            host.Runtime.DataPath = _data.Path;
            host.ScreenshotPath = shot;
            GameScenes.Register();
            var director = new GameObject("ShotDirector").AddComponent<ShotDirector>();
            director.Target = target;
            director.FieldOfView = fieldOfView;
            GameObject.DontDestroyOnLoad(director.gameObject);
            SceneManager.LoadScene(GameScenes.GAME);
            Assert.Equal(0, host.Run(frames));
        }
        var keep = Environment.GetEnvironmentVariable("TRAZUL_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, name), true);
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
        var png = PngImage.Read(Shoot("dog.png", "Dog", 240, fieldOfView: 12f));
        Assert.True(Share(png, c => c.G > 180 && c.R < 180 && c.B < 140) > 0.2f, "the yard's grass");
        Assert.True(Share(png, c => c.R > 150 && c.G is > 100 and < 170 && c.B < 120) > 0.002f, "the dog's coat");
    }
}
