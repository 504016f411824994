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
}
