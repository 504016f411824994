/*
 * Checks that FontLocator finds installed system fonts and that its cache file is trusted just as
 * long as the font it names exists. Which fonts are present depends on the machine, so the tests
 * return early, and count as passed, where the fonts they need are not found. The cache test
 * writes its own file and so controls what the locator remembers.
 */
using Trazul.Engine.Raylib;

namespace Trazul.Tests.Desktop;

public class FontLocatorTests
{
    [Theory]
    [InlineData("sans-serif")]
    [InlineData("monospace")]
    public void A_system_font_is_found_as_a_truetype_file_when_one_is_installed(string family)
    {
        var path = FontLocator.Find(family);
        if (path is null)
        {
            // No fonts on this machine (CI installs DejaVu): the back end then uses its built-in face.
            Console.WriteLine($"Skipped: no {family} font installed");
            return;
        }
        Assert.True(File.Exists(path), path);
        Assert.True(path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase), path);
    }

    [Fact]
    public void Monospace_and_sans_serif_are_different_faces_when_both_exist()
    {
        var sans = FontLocator.Find("sans-serif");
        var mono = FontLocator.Find("monospace");
        if (sans is null || mono is null) return;
        Assert.NotEqual(sans, mono);
    }

    [Fact]
    public void A_kept_answer_is_used_while_its_file_is_there_and_one_naming_a_lost_file_is_asked_again()
    {
        using var dir = new TestDataFolder();
        var cache = dir.File("cache/fontconfig.txt");
        var kept = dir.File("Kept.ttf");
        // A single byte is no real font, but it is enough: a kept answer is judged by whether its
        // file exists, not by its content.
        File.WriteAllBytes(kept, [0]);
        Directory.CreateDirectory(dir.File("cache"));
        // An entry is the family, a tab and the path. The garbled line has no tab and must be
        // passed over without spoiling the entries after it.
        File.WriteAllLines(cache, ["a garbled line", "monospace\t/nowhere/Lost.ttf", "sans-serif\t" + kept]);

        Assert.Equal(kept, FontLocator.Find("sans-serif", cache));

        var mono = FontLocator.Find("monospace", cache);
        if (mono is null || !File.Exists("/usr/bin/fc-match")) return; // no fonts or no fontconfig here (CI has both)
        Assert.NotEqual("/nowhere/Lost.ttf", mono);
        var lines = File.ReadAllLines(cache);
        // The new answer takes the place of the lost one in the cache, while the sans-serif entry,
        // which was not asked for this time, survives the rewrite.
        Assert.Contains("monospace\t" + mono, lines);
        Assert.DoesNotContain("monospace\t/nowhere/Lost.ttf", lines);
        Assert.Contains("sans-serif\t" + kept, lines);
        Assert.Equal(mono, FontLocator.Find("monospace", cache));
    }
}
