using Trazul.Engine.Persistence;

namespace Trazul.Engine.Tests.Persistence;

public sealed class QuitSaveTests
{
    // What a game does at its quit: each hook sets what it keeps and asks for a save of its own, now or in the background.
    sealed class Keeper : Behaviour
    {
        public string Key = "";
        public bool InBackground;
        public bool OnDestroyToo;

        protected override void OnApplicationQuit() => Keep(Key, 1);

        protected override void OnDestroy()
        {
            if (OnDestroyToo) Keep(Key + "-destroyed", 2);
        }

        void Keep(string key, int value)
        {
            PlayerPrefs.SetInt(key, value);
            if (InBackground) PlayerPrefs.SaveInBackground();
            else PlayerPrefs.Save();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_quit_writes_what_every_hook_kept_in_one_write_and_later_saves_are_written_at_once(bool tearDownScenes)
    {
        using var f = new HeadlessFixture();
        PlayerPrefs.SetInt("before", 1);
        PlayerPrefs.Save();
        var store = PlayerPrefs.Current;
        var before = File.ReadAllBytes(store.FilePath);
        var game = new GameObject("game").AddComponent<Keeper>();
        game.Key = "game";
        game.OnDestroyToo = true;
        var session = new GameObject("session").AddComponent<Keeper>();
        session.Key = "session";
        session.InBackground = true;
        f.Step();

        f.Runtime.Shutdown(tearDownScenes);

        var written = new PreferenceStore(store.FilePath);
        Assert.Equal(1, written.GetInt("game"));
        Assert.Equal(1, written.GetInt("session"));
        Assert.Equal(tearDownScenes, written.HasKey("game-destroyed"));
        // One write during the quit: the file it replaced, now the backup, is the one from before the quit.
        Assert.Equal(before, File.ReadAllBytes(store.BackupPath));
        Assert.False(store.HasUnsavedChanges);
        Assert.False(File.Exists(store.TempPath));

        // The hold is the quit's alone: a save asked for after it (the host's final one) is written there and then.
        PlayerPrefs.SetInt("after", 3);
        PlayerPrefs.Save();
        Assert.Equal(3, new PreferenceStore(store.FilePath).GetInt("after"));
        Assert.Empty(f.Log.Errors);
    }
}
