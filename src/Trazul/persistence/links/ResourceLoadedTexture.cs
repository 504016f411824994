using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>A texture set directly, or named by its resource path (loaded on every access).</summary>
[Serializable]
public class ResourceLoadedTexture
{
    const string LOG_TAG = "[ResourceLoadedTexture] ";

    public string _resourcePath = "";
    public Texture2D? _preLoadedTexture;

    /// <summary>The pre-loaded texture, else the one loaded from the path, else null.</summary>
    public Texture2D? _pTexture
    {
        get
        {
            if (_preLoadedTexture != null) return _preLoadedTexture;
            return string.IsNullOrEmpty(_resourcePath) ? null : Resources.Load<Texture2D>(_resourcePath);
        }
    }

    /// <summary>A texture is set or the path is not empty.</summary>
    public bool _pIsValid => _preLoadedTexture != null || !string.IsNullOrEmpty(_resourcePath);

    public override string ToString() => _preLoadedTexture != null ? _preLoadedTexture.ToString()! : _resourcePath;
}
