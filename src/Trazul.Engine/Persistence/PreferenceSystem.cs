namespace Trazul.Engine.Persistence;

/// <summary>The runtime's preference store: opened on first use, saved when the runtime shuts down.</summary>
internal sealed class PreferenceSystem : EngineSystem
{
    PreferenceStore? _default;
    string? _defaultFolder;

    // Last to shut down, so values set in destroy hooks are saved too.
    public override int Order => SystemOrder.Preferences;

    /// <summary>The store chosen by the host, if any.</summary>
    internal PreferenceStore? Chosen { get; set; }

    /// <summary>The chosen store, else "prefs.json" in the runtime's data folder (opened again if that folder changes).</summary>
    internal PreferenceStore Store(EngineRuntime runtime)
    {
        if (Chosen != null) return Chosen;
        // Every preference read comes here (a haptic reads its switch): the file's path is made again only when the
        // data folder changed.
        var folder = runtime.DataPath;
        if (_default != null && ReferenceEquals(folder, _defaultFolder)) return _default;
        _defaultFolder = folder;
        string path = Path.GetFullPath(Path.Combine(folder, PlayerPrefs.FileName));
        if (_default == null || !string.Equals(_default.FilePath, path, StringComparison.Ordinal))
        {
            _default?.Save();
            _default = new PreferenceStore(path);
        }
        return _default;
    }

    protected internal override void Shutdown() => (Chosen ?? _default)?.Save();
}
