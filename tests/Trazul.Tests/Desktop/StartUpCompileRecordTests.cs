using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

public class StartUpCompileRecordTests
{
    [Theory]
    [InlineData("Game", "window-game.jitprofile")]
    [InlineData("game", "window-game.jitprofile")]               // names match without regard to case, so do records
    [InlineData("FrontEnd", "window-frontend.jitprofile")]
    [InlineData("../../etc/passwd", "window-etcpasswd.jitprofile")] // a typed name never leaves the cache folder
    [InlineData("", "window-start.jitprofile")]
    [InlineData("../", "window-start.jitprofile")]
    public void A_scene_name_gives_a_plain_file_name_of_its_own(string scene, string expected) =>
        Assert.Equal(expected, StartUpCompileRecord.FileName(scene));

    [Fact]
    public void A_long_name_is_cut_short() =>
        Assert.Equal("window-" + new string('a', 40) + ".jitprofile", StartUpCompileRecord.FileName(new string('A', 300)));

    [Fact]
    public void No_cache_folder_or_one_that_cannot_be_made_records_nothing()
    {
        using var data = new TestDataFolder();
        Directory.CreateDirectory(data.Path);
        var blocker = Path.Combine(data.Path, "a file");
        File.WriteAllText(blocker, "");
        Assert.False(StartUpCompileRecord.Start(null, "Game"));
        Assert.False(StartUpCompileRecord.Start(Path.Combine(blocker, "trazul"), "Game"));
    }
}
