using System.Net.Http.Headers;
using System.Text;

namespace Trazul.Engine.Web;

/// <summary>
/// Form fields for a post: text fields alone are sent URL-encoded ("application/x-www-form-urlencoded"); with binary
/// data the form is sent as "multipart/form-data". Fields keep their order.
/// </summary>
public sealed class WebForm
{
    readonly struct Field
    {
        public readonly string Name;
        public readonly string? Text;
        public readonly byte[]? Bytes;
        public readonly string? FileName;
        public readonly string? MimeType;

        public Field(string name, string? text, byte[]? bytes, string? fileName, string? mimeType)
        {
            Name = name;
            Text = text;
            Bytes = bytes;
            FileName = fileName;
            MimeType = mimeType;
        }
    }

    readonly List<Field> _fields = new();
    readonly string _boundary = "----trazul" + Guid.NewGuid().ToString("N");

    /// <summary>Adds a text field (a null value is sent as empty text).</summary>
    public void AddField(string fieldName, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        _fields.Add(new Field(fieldName, value ?? "", null, null, null));
    }

    /// <summary>Adds a number field (invariant digits).</summary>
    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds binary data as a file part; the form becomes multipart.</summary>
    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        ArgumentNullException.ThrowIfNull(contents);
        _fields.Add(new Field(fieldName, null, contents, fileName ?? fieldName + ".dat", mimeType ?? "application/octet-stream"));
    }

    /// <summary>The number of fields.</summary>
    public int Count => _fields.Count;

    /// <summary>True once binary data was added.</summary>
    public bool IsMultipart
    {
        get
        {
            foreach (var f in _fields) if (f.Bytes is not null) return true;
            return false;
        }
    }

    /// <summary>The content type the form is sent with.</summary>
    public string ContentType => IsMultipart ? "multipart/form-data; boundary=" + _boundary : "application/x-www-form-urlencoded";

    /// <summary>The encoded body.</summary>
    public byte[] data
    {
        get
        {
            if (!IsMultipart)
            {
                var sb = new StringBuilder();
                foreach (var f in _fields)
                {
                    if (sb.Length > 0) sb.Append('&');
                    sb.Append(Uri.EscapeDataString(f.Name)).Append('=').Append(Uri.EscapeDataString(f.Text!));
                }
                return Encoding.UTF8.GetBytes(sb.ToString());
            }
            using var ms = new MemoryStream();
            void Write(string s) => ms.Write(Encoding.UTF8.GetBytes(s));
            foreach (var f in _fields)
            {
                Write("--" + _boundary + "\r\n");
                if (f.Bytes is null)
                {
                    Write($"Content-Disposition: form-data; name=\"{Quote(f.Name)}\"\r\n\r\n");
                    Write(f.Text!);
                }
                else
                {
                    Write($"Content-Disposition: form-data; name=\"{Quote(f.Name)}\"; filename=\"{Quote(f.FileName!)}\"\r\nContent-Type: {f.MimeType}\r\n\r\n");
                    ms.Write(f.Bytes);
                }
                Write("\r\n");
            }
            Write("--" + _boundary + "--\r\n");
            return ms.ToArray();
        }
    }

    // Quotes and line breaks cannot appear inside a quoted part name.
    static string Quote(string s) => s.Replace("\"", "%22").Replace("\r", "").Replace("\n", "");

    /// <summary>The headers the form needs (its content type).</summary>
    public Dictionary<string, string> headers => new() { ["Content-Type"] = ContentType };

    internal HttpContent ToContent()
    {
        var content = new ByteArrayContent(data);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
        return content;
    }
}
