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

    // While the runtime quits, the saves its hooks ask for wait for this system's shutdown, which writes the store once
    // with everything they set: the game's save and the session's bookkeeping were two durable writes of one file a
    // quit, one after the other.
    bool _holdingForQuit;
    bool _heldSave;

    /// <summary>From now until this system's shutdown (or <see cref="EndQuitHold"/>), <see cref="HoldSave"/> keeps saves for the quit's own.</summary>
    internal void HoldSavesForQuit() => _holdingForQuit = true;

    /// <summary>True when a save asked for now is left to the quit's own write (and is noted for it); false when it must be written now.</summary>
    internal bool HoldSave()
    {
        if (!_holdingForQuit) return false;
        _heldSave = true;
        return true;
    }

    /// <summary>Ends the quit's hold; a save held for a shutdown that never came (a quit cut short) is written now.</summary>
    internal void EndQuitHold()
    {
        if (!_holdingForQuit) return;
        _holdingForQuit = false;
        if (!_heldSave) return;
        _heldSave = false;
        (Chosen ?? _default)?.Save();
    }

    protected internal override void Shutdown()
    {
        _holdingForQuit = false;
        _heldSave = false;
        (Chosen ?? _default)?.Save();
    }
}
