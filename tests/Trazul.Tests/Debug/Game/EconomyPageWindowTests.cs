using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Debug.Game;

public class EconomyPageWindowTests : IDisposable
{
    const int FRAMES = 300;
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // With the assembler bought, opens the economy page and sends dynamite icons onto the producer, one after another
    // towards the end of the run, and notes whether one is in the air in the last frame.
    sealed class Sender : Behaviour
    {
        public int _frames = -1;
        public bool _flyingAtEnd;
        public string _info = "";
        public int _presses;

        protected override void Update()
        {
            var menu = KelvoDebugMenuManager._pInstance;
            if (menu == null || !GameManager._pIsInitialised) return;
            _frames++;
            if (_frames == 0)
            {
                GameIsland.Tile("FTUE_ASSEMBLER").Unlock(true, false);
                menu.OnShow();
                menu.NavigateTo(IslandPage.Find(IslandDebugPages.ECONOMY));
            }
            var page = IslandPage.Find(IslandDebugPages.ECONOMY);
            // A new icon as soon as the last has landed, so one is in the air whatever the frames' real length.
            if (_frames >= 150 && UIFromToMover._pActiveCount == 0)
            {
                page.FindButtonByText("Producer SendResource (dynamite)")!.Press();
                _presses++;
                _info = page._pDebugText;
            }
            _flyingAtEnd = UIFromToMover._pActiveCount > 0;
        }
    }

    [DisplayFact]
    public void Sending_dynamite_from_the_economy_page_flies_its_icon_over_the_island_while_the_page_shows()
    {
        var shot = Path.Combine(_data.Path, "economy.png");
        Sender sender;
        // Nothing here is read from the picture's pixels, so the window is as small as the interface lays out well at:
        // a software renderer's frame costs about its pixel count.
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 0 }))
        {
            host.ScreenshotPath = shot;
            sender = new GameObject("Sender").AddComponent<Sender>();
            EngineObject.DontDestroyOnLoad(sender.gameObject);
            GameScenes.Register();
            SceneManager.LoadScene(GameScenes.GAME);
            Assert.Equal(0, host.Run(FRAMES));
        }
        Assert.True(sender._frames > 200, "the island never started");
        Assert.Equal("Producer SendResource (dynamite):\ta dynamite icon flies to Producer", sender._info);
        Assert.True(sender._flyingAtEnd, "no icon was in the air in the last frame (" + sender._frames + " frames, " + sender._presses + " sent)");
        Assert.True(File.Exists(shot));
    }
}
