using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

public class SafeAreaTests
{
    public static TheoryData<Rect?, Rect> Cases => new()
    {
        { null, new Rect(0, 0, 800, 600) },
        // A notch across the top and a bar at the bottom.
        { new Rect(0, 40, 800, 500), new Rect(0, 40, 800, 500) },
        // Reaching past the screen: clipped to it.
        { new Rect(-20, 10, 900, 700), new Rect(0, 10, 800, 590) },
        // Negative sizes describe the same area from the other corner.
        { new Rect(800, 600, -700, -500), new Rect(100, 100, 700, 500) },
        // Nothing on screen, or empty: the whole screen rather than an interface squeezed to nothing.
        { new Rect(900, 0, 100, 100), new Rect(0, 0, 800, 600) },
        { new Rect(10, 10, 0, 100), new Rect(0, 0, 800, 600) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_headless_safe_area_is_the_override_clipped_to_the_screen(Rect? area, Rect expected)
    {
        using var host = new HeadlessFixture();
        Screen.SetResolution(800, 600, false);
        Assert.Equal(new Rect(0, 0, 800, 600), Screen.safeArea);
        host.SafeArea = area;
        Assert.Equal(area, host.SafeArea);
        Assert.Equal(expected, Screen.safeArea);
    }

    [Fact]
    public void A_resize_keeps_the_override_inside_the_new_screen()
    {
        using var host = new HeadlessFixture();
        host.SafeArea = new Rect(0, 0, 1280, 680);
        Assert.Equal(new Rect(0, 0, 1280, 680), Screen.safeArea);
        Screen.SetResolution(640, 480, false);
        Assert.Equal(new Rect(0, 0, 640, 480), Screen.safeArea);
        host.SafeArea = null;
        Assert.Equal(new Rect(0, 0, 640, 480), Screen.safeArea);
    }
}
