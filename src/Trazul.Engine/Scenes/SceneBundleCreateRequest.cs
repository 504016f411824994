namespace Trazul.Engine.Scenes;

/// <summary>The loading of a scene bundle from a file over frames; <see cref="assetBundle"/> is set (or stays null on failure) when it completes.</summary>
public sealed class SceneBundleCreateRequest : AsyncOperation
{
    /// <summary>The loaded bundle, or null when loading failed (the reason was logged).</summary>
    public SceneBundle? assetBundle { get; private set; }

    internal void Finish(SceneBundle? bundle)
    {
        assetBundle = bundle;
        Complete();
    }
}
