using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Trazul.Testing;

/// <summary>
/// A fact that needs a window: reported as skipped, with the reason, where no window can be opened (no DISPLAY or
/// WAYLAND_DISPLAY, or the display does not answer), so that a run without a display never counts it as passed.
/// The reason is part of the skipped test's name, so the test runner's default output shows it. Under
/// <c>xvfb-run</c> it runs like any other fact.
/// </summary>
[XunitTestCaseDiscoverer("Trazul.Testing.DisplayFactDiscoverer", "Trazul.Testing")]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.WhyUnavailable is { } why) Skip = "Needs a display: " + why;
    }
}

/// <summary>Finds <see cref="DisplayFactAttribute"/> tests; one that is skipped carries its reason in its name.</summary>
public sealed class DisplayFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
        => Display.WhyUnavailable is null
            ? base.CreateTestCase(discoveryOptions, testMethod, factAttribute)
            : new SkippedForDisplayTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
}

/// <summary>A window test skipped for want of a display, named with the reason.</summary>
public sealed class SkippedForDisplayTestCase : XunitTestCase
{
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public SkippedForDisplayTestCase() { }

    public SkippedForDisplayTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay defaultMethodDisplay, TestMethodDisplayOptions defaultMethodDisplayOptions, ITestMethod testMethod)
        : base(diagnosticMessageSink, defaultMethodDisplay, defaultMethodDisplayOptions, testMethod) { }

    protected override void Initialize()
    {
        base.Initialize();
        if (!string.IsNullOrEmpty(SkipReason)) DisplayName += " [" + SkipReason + "]";
    }
}
