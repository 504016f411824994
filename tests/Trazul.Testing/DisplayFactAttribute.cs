using Xunit;

namespace Trazul.Testing;

/// <summary>
/// A fact that needs a window: reported as skipped, with the reason, where no window can be opened (no DISPLAY or
/// WAYLAND_DISPLAY, or the display does not answer), so that a run without a display never counts it as passed.
/// Under <c>xvfb-run</c> it runs like any other fact.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.WhyUnavailable is { } why) Skip = "Needs a display: " + why;
    }
}
