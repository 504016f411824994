/*
 * Checks how the desktop program reads its command line, both through CommandLine.Parse and
 * through Program.Run with its exit codes. Mistakes must end with code 2 and a message on stderr,
 * help with code 0 and its text on stdout, and good arguments must give exactly the expected
 * options. The README is compared with the help text and the scene list, so a new option or scene
 * has to be documented there too.
 */
using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with a part of the message, so a shorter text leaves the rest
    /// unchecked. Two kinds of number error are kept apart: "12x" is no whole number, while
    /// 99999999999 is one but does not fit the range. A value that begins with a minus sign is
    /// still read as a number, as in "--frames -5", whereas "--scene --headless" counts as a
    /// missing scene name.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--bogus"], "Unknown argument: --bogus" },
        { ["--frames"], "--frames needs a whole number from 1 to 2147483647" },
        { ["--frames", "zero"], "--frames needs a whole number from 1 to 2147483647" },
        { ["--frames", "1.5"], "--frames needs a whole number" },
        // A number the option cannot take names the range, whether it is too small or too large for any integer.
        { ["--frames", "0"], "--frames 0 is out of range: it must be from 1 to 2147483647" },
        { ["--frames", "-5"], "--frames -5 is out of range" },
        { ["--frames", "99999999999"], "--frames 99999999999 is out of range: it must be from 1 to 2147483647" },
        { ["--fps", "0"], "--fps 0 is out of range: it must be from 1 to 1000" },
        { ["--fps", "5000"], "--fps 5000 is out of range" },
        { ["--seed", "12x"], "--seed needs a whole number from -2147483648 to 2147483647" },
        { ["--seed", "99999999999"], "--seed 99999999999 is out of range: it must be from -2147483648 to 2147483647" },
        { ["--seed", "-99999999999"], "--seed -99999999999 is out of range" },
        { ["--stress", "-1"], "--stress -1 is out of range: it must be from 0 to 100000" },
        // The edges of a whole number: a sign alone, spaces, other digits, and numbers past what any integer holds.
        { ["--seed", "-"], "--seed needs a whole number" },
        { ["--seed", "+-3"], "--seed needs a whole number" },
        { ["--frames", " 5"], "--frames needs a whole number" },
        { ["--frames", "5 "], "--frames needs a whole number" },
        { ["--frames", "1e3"], "--frames needs a whole number" },
        { ["--frames", "\u0665"], "--frames needs a whole number" },
        { ["--frames", "9223372036854775808"], "--frames 9223372036854775808 is out of range" },
        { ["--seed", "-9223372036854775809"], "--seed -9223372036854775809 is out of range" },
        { ["--seed", "123456789012345678901234567890"], "--seed 123456789012345678901234567890 is out of range" },
        { ["--scene"], "--scene needs" },
        { ["--scene", "--headless"], "--scene needs" },
        { ["--data-dir="], "--data-dir needs" },
        { ["--data-dir", ""], "--data-dir needs" },
        { ["--data-dir", "  "], "--data-dir needs" },
        { ["--scene", ""], "--scene needs" },
        { ["--screenshot"], "--screenshot needs" },
        { ["--screenshot", "shot.jpg"], "--screenshot writes a PNG file: \"shot.jpg\" must end in .png" },
        { ["--screenshot", "shot"], "must end in .png" },
        { ["--headless", "--screenshot", "out.png"], "cannot be combined with --headless" },
        { ["--headless=yes"], "--headless takes no value" },
        { ["--verbose=1"], "--verbose takes no value" },
        { ["headless"], "Unknown argument: headless" },
        { ["--input"], "--input needs" },
    };

    [Theory, MemberData(nameof(Mistakes))]
    public void A_mistake_prints_the_error_and_usage_to_stderr_and_exits_2(string[] args, string message)
    {
        // The program writes to the writers it is given, so both streams can be checked without
        // touching the test process's console.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(args, stdout, stderr));
        Assert.Contains(message, stderr.ToString());
        Assert.Contains("Usage: Trazul.Desktop", stderr.ToString());
        // Nothing may reach stdout on a mistake, so that whoever reads the program's output does
        // not take the error for a result.
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_prints_usage_to_stdout_and_exits_0()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], stdout, stderr));
        Assert.Contains("--frames N", stdout.ToString());
        Assert.Contains("--verbose", stdout.ToString());
        // The scene list is the program's own: every scene the game registers, then the sample scene.
        Assert.Contains("--scene NAME         Start in the named scene: " + string.Join(", ", [.. KelvoEngine.GameScenes.BuildOrder, Trazul.Content.Sample.SampleScene.Name]), stdout.ToString());
        // Help that was asked for is a normal result, so unlike after a mistake stderr stays
        // empty.
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void The_readme_names_every_registered_scene_and_every_option_of_the_help()
    {
        var readme = File.ReadAllLines(Path.Combine(Repository.Root, "README.md"));
        // Exactly one table row may describe the option; a missing or a second row fails here,
        // before the names are looked up in it.
        var sceneRow = Assert.Single(readme, l => l.StartsWith("| `--scene NAME` |", StringComparison.Ordinal));
        Assert.All(Program.SceneNames, name => Assert.Contains($"`{name}`", sceneRow));
        // Options are taken from the usage lines that start with spaces and "--". The match stops
        // at the first character that is neither a small letter nor a hyphen, so "  --frames N"
        // gives "--frames". The README row is compared without a closing backtick, because the
        // value's name may follow the option inside it.
        foreach (System.Text.RegularExpressions.Match option in System.Text.RegularExpressions.Regex.Matches(CommandLine.Usage, @"^\s+(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline))
            Assert.Contains(readme, l => l.StartsWith($"| `{option.Groups[1].Value}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Beside plain use, the rows fix the finer rules: a value may follow a space or an equals
    /// sign, the last of two equal options wins (5 then 7 gives 7), a plus sign and leading zeros
    /// are accepted ("0060" is 60), and the .png ending is matched without regard to case. The
    /// lowest seed and the highest stress count show that the limits themselves are allowed.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> Good => new()
    {
        { [], new DesktopOptions() },
        { ["--headless", "--frames", "600"], new DesktopOptions { Headless = true, Frames = 600 } },
        { ["--frames=10", "--screenshot", "/tmp/a b.png"], new DesktopOptions { Frames = 10, ScreenshotPath = "/tmp/a b.png" } },
        { ["--scene", "Island", "--data-dir", "saves", "--seed", "-42", "--fps", "30"], new DesktopOptions { Scene = "Island", DataDir = "saves", Seed = -42, Fps = 30 } },
        { ["--stats", "--stress", "2000", "--quality", "Low"], new DesktopOptions { Stats = true, Stress = 2000, Quality = "Low" } },
        { ["--frames", "5", "--frames", "7"], new DesktopOptions { Frames = 7 } },
        { ["--frames", "+8", "--seed", "-0", "--fps", "0060"], new DesktopOptions { Frames = 8, Seed = 0, Fps = 60 } },
        { ["--seed", "-2147483648", "--stress", "100000"], new DesktopOptions { Seed = int.MinValue, Stress = 100_000 } },
        { ["--input=walk.txt", "--headless"], new DesktopOptions { InputPath = "walk.txt", Headless = true } },
        { ["--verbose", "--screenshot", "shots/A.PNG"], new DesktopOptions { Verbose = true, ScreenshotPath = "shots/A.PNG" } },
        { ["--no-flyover", "--headless"], new DesktopOptions { NoFlyover = true, Headless = true } },
    };

    [Theory, MemberData(nameof(Good))]
    public void Good_arguments_parse(string[] args, DesktopOptions expected)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        // The expected object is a separate instance, so the test relies on DesktopOptions
        // comparing by value. Options not named in a row must keep their defaults, or the
        // comparison fails.
        Assert.Equal(expected, o);
    }
}
