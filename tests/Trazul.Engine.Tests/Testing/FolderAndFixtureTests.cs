/*
 * Exercises two disposable helpers, the scratch folder and the headless engine fixture. Each test
 * uses them inside a using scope and looks at the disk, or at the engine's clock and log, to pin
 * what they offer while open and what disposal removes.
 */
namespace Trazul.Engine.Tests.Testing;

public class FolderAndFixtureTests
{
    [Fact]
    public void A_scratch_folder_lists_its_files_by_full_path_and_is_gone_afterwards()
    {
        string path;
        using (var folder = new TestDataFolder())
        {
            path = folder.Path;
            Assert.True(Directory.Exists(path));
            File.WriteAllText(folder.File("b.json"), "{}");
            File.WriteAllText(folder.File("a.json"), "{}");
            Directory.CreateDirectory(folder.File("sub"));
            // b.json was written first, so the expected order is by name, not by creation.
            Assert.Equal([folder.File("a.json"), folder.File("b.json")], folder.Files("*.json"));
        }
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void A_fixture_deletes_the_data_folder_it_made_and_keeps_one_it_was_given()
    {
        string own;
        using (var f = new HeadlessFixture())
        {
            own = f.DataPath;
            Assert.Equal(own, Application.persistentDataPath);
            File.WriteAllText(Path.Combine(own, "save.json"), "{}");
        }
        Assert.False(Directory.Exists(own));

        // Declared outside the fixture's scope, so the folder is still there when the file is
        // looked for after the fixture has gone.
        using var kept = new TestDataFolder();
        using (var f = new HeadlessFixture(dataPath: kept.Path))
            File.WriteAllText(Path.Combine(f.DataPath, "save.json"), "{}");
        Assert.True(File.Exists(kept.File("save.json")));
    }

    [Fact]
    public void A_fixture_steps_fixed_frames_and_captures_what_they_log()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        f.Step(3);
        Assert.Equal(0.3f, Time.time, 4);
        Debug.LogWarning("seen by the fixture");
        Assert.True(f.Logged(LogType.Warning, "seen by"));
        // The clock stands at 0.3, so about seven more frames reach 1; the limit of 20 leaves room
        // for rounding.
        Assert.True(f.StepUntil(() => Time.time >= 1f, maxFrames: 20));
    }
}
