using System.Text;
using Trazul.Engine.Web;

namespace KelvoEngine;

/// <summary>Assembles a URL part by part (scheme, authority, path segments, query pairs) and refuses parts in the wrong order.</summary>
public class UrlBuilder
{
    const string LOG_TAG = "[UrlBuilder] ";

    /// <summary>The last part written.</summary>
    public enum EPart { NULL = 0, SCHEME = 1, AUTH = 2, PATH = 3, QUERY = 4 }

    readonly StringBuilder _sb = new();
    EPart _lastPart = EPart.NULL;

    public UrlBuilder() { }

    /// <summary>Continues the given URL.</summary>
    public UrlBuilder(string url) => SetUrl(url);

    public EPart _pLastPart => _lastPart;

    /// <summary>Starts again from url; the next part must fit what it ends with. Throws for a slash at index 0 or 1.</summary>
    public UrlBuilder SetUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var part = GetLastPart(url);
        Reset();
        _sb.Append(url);
        _lastPart = part;
        return this;
    }

    public void Reset()
    {
        _sb.Clear();
        _lastPart = EPart.NULL;
    }

    void Require(bool ok)
    {
        if (!ok) throw new InvalidOperationException("Invalid call. _lastPart = " + _lastPart);
    }

    /// <summary>scheme + ":"; only first.</summary>
    public UrlBuilder AppendScheme(string scheme)
    {
        Require(_lastPart == EPart.NULL);
        _sb.Append(scheme).Append(':');
        _lastPart = EPart.SCHEME;
        return this;
    }

    /// <summary>"//" [user "@"] host [":" port]; only after the scheme.</summary>
    public UrlBuilder AppendAuthority(string host, string? user = null, int port = -1)
    {
        Require(_lastPart == EPart.SCHEME);
        _sb.Append("//");
        if (!string.IsNullOrEmpty(user)) _sb.Append(user).Append('@');
        _sb.Append(host);
        if (port >= 0) _sb.Append(':').Append(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _lastPart = EPart.AUTH;
        return this;
    }

    /// <summary>"/" (unless the path starts with one) + path; after the scheme, the authority or another path.</summary>
    public UrlBuilder AppendPath(string path)
    {
        Require(_lastPart is EPart.SCHEME or EPart.AUTH or EPart.PATH);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!path.StartsWith('/')) _sb.Append('/');
        _sb.Append(path);
        _lastPart = EPart.PATH;
        return this;
    }

    /// <summary>"?" or "&amp;" + key "=" value (both escaped unless told not to); after a path or a query.</summary>
    public UrlBuilder AppendQuery(string key, string value, bool doUrlEncode = true)
    {
        Require(_lastPart is EPart.PATH or EPart.QUERY);
        _sb.Append(_lastPart == EPart.PATH ? '?' : '&');
        _sb.Append(doUrlEncode ? UrlEncode(key) : key).Append('=').Append(doUrlEncode ? UrlEncode(value) : value);
        _lastPart = EPart.QUERY;
        return this;
    }

    public override string ToString() => _sb.ToString();

    /// <summary>What a URL ends with, to continue it.</summary>
    public static EPart GetLastPart(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (url.Contains('?')) return EPart.QUERY;
        int slash = url.LastIndexOf('/');
        if (slash < 0) return url.Contains(':') ? EPart.SCHEME : EPart.NULL;
        if (slash < 2) throw new ArgumentException("Invalid slash placement: " + slash, nameof(url));
        return url[slash - 1] == '/' ? EPart.AUTH : EPart.PATH;
    }

    /// <summary>The web layer's URL escaping.</summary>
    public static string UrlEncode(string str) => WebRequest.EscapeURL(str);
}
