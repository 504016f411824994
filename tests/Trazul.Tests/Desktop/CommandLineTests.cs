using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

public class CommandLineTests
{
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--bogus"], "Unknown argument: --bogus" },
        { ["--frames"], "--frames needs" },
        { ["--frames", "zero"], "--frames needs" },
        { ["--frames", "0"], "--frames needs" },
        { ["--frames", "-5"], "--frames needs" },
        { ["--frames", "1.5"], "--frames needs" },
        { ["--fps", "0"], "--fps needs" },
        { ["--fps", "5000"], "--fps needs" },
        { ["--seed", "12x"], "--seed needs" },
        { ["--seed", "99999999999"], "--seed needs" },
        { ["--scene"], "--scene needs" },
        { ["--scene", "--headless"], "--scene needs" },
        { ["--data-dir="], "--data-dir needs" },
        { ["--data-dir", ""], "--data-dir needs" },
        { ["--data-dir", "  "], "--data-dir needs" },
        { ["--scene", ""], "--scene needs" },
        { ["--screenshot"], "--screenshot needs" },
        { ["--headless", "--screenshot", "out.png"], "cannot be combined with --headless" },
        { ["--headless=yes"], "--headless takes no value" },
        { ["headless"], "Unknown argument: headless" },
        { ["--stress", "-1"], "--stress needs" },
        { ["--input"], "--input needs" },
    };

    [Theory, MemberData(nameof(Mistakes))]
    public void A_mistake_prints_the_error_and_usage_to_stderr_and_exits_2(string[] args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(args, stdout, stderr));
        Assert.Contains(message, stderr.ToString());
        Assert.Contains("Usage: Trazul.Desktop", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_prints_usage_to_stdout_and_exits_0()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], stdout, stderr));
        Assert.Contains("--frames N", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    public static TheoryData<string[], DesktopOptions> Good => new()
    {
        { [], new DesktopOptions() },
        { ["--headless", "--frames", "600"], new DesktopOptions { Headless = true, Frames = 600 } },
        { ["--frames=10", "--screenshot", "/tmp/a b.png"], new DesktopOptions { Frames = 10, ScreenshotPath = "/tmp/a b.png" } },
        { ["--scene", "Island", "--data-dir", "saves", "--seed", "-42", "--fps", "30"], new DesktopOptions { Scene = "Island", DataDir = "saves", Seed = -42, Fps = 30 } },
        { ["--stats", "--stress", "2000", "--quality", "Low"], new DesktopOptions { Stats = true, Stress = 2000, Quality = "Low" } },
        { ["--frames", "5", "--frames", "7"], new DesktopOptions { Frames = 7 } },
        { ["--input=walk.txt", "--headless"], new DesktopOptions { InputPath = "walk.txt", Headless = true } },
    };

    [Theory, MemberData(nameof(Good))]
    public void Good_arguments_parse(string[] args, DesktopOptions expected)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(expected, o);
    }
}
