using Trazul.Engine.Web;

public static partial class Extensions
{
    /// <summary>A request (not yet sent) that posts a form with one field per entry, in the map's order, to url.</summary>
    public static WebRequest HttpPost(string url, IDictionary<string, string> post)
    {
        var form = new WebForm();
        foreach (var kv in post) form.AddField(kv.Key, kv.Value);
        return WebRequest.Post(url, form);
    }
}
