namespace Trazul.Engine;

/// <summary>Text or bytes registered as a named resource.</summary>
public sealed class TextAsset : EngineObject
{
    readonly byte[] _bytes;
    string? _text;

    public TextAsset(string text, string name = "")
    {
        _text = text ?? "";
        _bytes = System.Text.Encoding.UTF8.GetBytes(_text);
        this.name = name;
    }

    public TextAsset(byte[] bytes, string name = "")
    {
        _bytes = bytes ?? [];
        this.name = name;
    }

    /// <summary>The content as UTF-8 text.</summary>
    public string text => _text ??= System.Text.Encoding.UTF8.GetString(_bytes);

    /// <summary>The raw content.</summary>
    public byte[] bytes => _bytes;

    public override string ToString() => text;
}
