using System.Diagnostics;
using System.Text.RegularExpressions;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Opens the link under a tap in a rich-text label (links written as &lt;link="id"&gt;text&lt;/link&gt;). Listeners of
/// <see cref="_OnHandleLink"/> take over link handling; otherwise the link opens in the system browser, but only
/// http and https addresses, started without a shell.
/// </summary>
public class HyperlinkHandler : Behaviour, IPointerClickHandler
{
    const string LOG_TAG = "[HyperlinkHandler] ";

    /// <summary>Finds the index of the link under a screen point in a label (−1: none).</summary>
    public delegate int DFindLink(Text label, Vector3 position, Camera? camera);

    public Text? _textLabel;
    public Camera? _uiCameraOverride;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public Action<string>? _sOpenUrlOverride;
        public DFindLink? _sFindLinkOverride;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Listeners that take over link handling.</summary>
    public event Action<string>? _OnHandleLink;

    static readonly Regex LinkTag = new("<link=\"?([^\">]*)\"?>", RegexOptions.CultureInvariant);

    /// <summary>The label: the set one, else the one on this object (then kept).</summary>
    public Text? _pTextLabel
    {
        get
        {
            if (_textLabel == null) _textLabel = GetComponent<Text>();
            return _textLabel;
        }
    }

    /// <summary>The camera taps are located with: the override, else none (the screen facade's camera once it exists).</summary>
    public Camera? _pCamera => _uiCameraOverride != null ? _uiCameraOverride : null;

    /// <summary>Replaces the opening of links (tests, or a host with its own browser).</summary>
    public static void SetOpenURLFunction(Action<string>? openUrlFunc)
    {
        S._sOpenUrlOverride = openUrlFunc;
    }

    /// <summary>Replaces the search for the link under a point (the text layout knows where each link is drawn).</summary>
    public static void SetFindLinkFunction(DFindLink? findLink)
    {
        S._sFindLinkOverride = findLink;
    }

    /// <summary>The link ids of a rich text, in order.</summary>
    public static List<string> GetLinkIds(string? richText)
    {
        var ids = new List<string>();
        if (string.IsNullOrEmpty(richText)) return ids;
        foreach (Match m in LinkTag.Matches(richText)) ids.Add(m.Groups[1].Value);
        return ids;
    }

    // Without a text layout that reports where each link is drawn, a tap on a label with a single link hits it;
    // with several, only a finder set through SetFindLinkFunction can tell them apart.
    static int DefaultFindLink(Text label, Vector3 position, Camera? camera)
    {
        var ids = GetLinkIds(label.text);
        if (ids.Count == 1) return 0;
        if (ids.Count > 1) PersistenceLog.Warning(LOG_TAG + "Several links in one label need a link finder (SetFindLinkFunction)");
        return -1;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var label = _pTextLabel;
        if (label == null || eventData is null) return;
        var finder = S._sFindLinkOverride ?? DefaultFindLink;
        int index = finder(label, new Vector3(eventData.position.X, eventData.position.Y, 0f), _pCamera);
        if (index < 0) return;
        var ids = GetLinkIds(label.text);
        if (index >= ids.Count) return;
        HandleLink(ids[index]);
    }

    /// <summary>Gives the link to the listeners when there are any, else to <see cref="OnHandleLink"/>.</summary>
    public void HandleLink(string link)
    {
        var listeners = _OnHandleLink;
        if (listeners is not null) listeners(link);
        else OnHandleLink(link);
    }

    /// <summary>The base opens the link.</summary>
    protected virtual void OnHandleLink(string link) => DefaultHandleLink(link);

    /// <summary>The override when set, else the system browser for http and https addresses (anything else is refused and logged).</summary>
    public static void DefaultHandleLink(string link)
    {
        if (S._sOpenUrlOverride is not null)
        {
            S._sOpenUrlOverride(link);
            return;
        }
        OpenInBrowser(link);
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsOpenableUrl(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens an http or https address with the desktop's opener, the address passed as one argument, never through a shell.</summary>
    public static bool OpenInBrowser(string link)
    {
        if (!IsOpenableUrl(link))
        {
            PersistenceLog.Error(LOG_TAG + "Refusing to open a link that is not an http or https address: " + link);
            return false;
        }
        string opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open" : "";
        if (opener.Length == 0)
        {
            PersistenceLog.Warning(LOG_TAG + "No link opener on this platform");
            return false;
        }
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(new Uri(link).AbsoluteUri);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e)
        {
            PersistenceLog.Error(LOG_TAG + "Could not open the link: " + e.Message);
            return false;
        }
    }
}
