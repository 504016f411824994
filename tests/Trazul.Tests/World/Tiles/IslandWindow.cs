using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World.Tiles;

/// <summary>The island in a small window with a driver component that lives through the scene load, and the picture of its last frame.</summary>
internal static class IslandWindow
{
    /// <summary>
    /// Runs the game scene for up to <paramref name="frames"/> frames with a <typeparamref name="TDriver"/> set up by
    /// <paramref name="setUp"/> and checked by <paramref name="check"/>; the picture is taken at the last frame or
    /// when the driver quits. Every frame lasts a sixtieth of a second of game time however long the machine takes to
    /// draw it, and the game's random numbers start from one seed, so two runs that differ only in what their drivers
    /// do picture the same island but for that (the renderer's own run-to-run differences aside).
    /// </summary>
    public static PngImage Shot<TDriver>(string folder, string name, int frames, Action<TDriver> setUp, Action<TDriver> check) where TDriver : Behaviour, new()
    {
        var shot = Path.Combine(folder, name + ".png");
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 60 }))
        {
            KelvoEngine.IntroFlyover.Plays = false; // the first start's flyover would hold the view for its first seconds
            host.Runtime.DataPath = Path.Combine(folder, name);
            host.ScreenshotPath = shot;
            host.FrameTime = 1f / 60f;
            using var random = new RandomStateScope(1);
            GameScenes.Register();
            SceneManager.LoadScene(GameScenes.GAME);
            var driver = new GameObject(typeof(TDriver).Name).AddComponent<TDriver>();
            setUp(driver);
            EngineObject.DontDestroyOnLoad(driver.gameObject);
            Assert.Equal(0, host.Run(frames));
            check(driver);
        }
        return PngImage.Read(shot);
    }
}
