/*
 * Records the hooks a behaviour receives, in order, as plain strings that tests can compare.
 * Several instances can be given one Entries list, with Tag as a prefix to tell them apart.
 */
namespace Trazul.Engine.Tests;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
internal class Journal : Behaviour
{
    public List<string> Entries = new();
    public string Tag = "";
    public Action<Journal>? OnUpdateHook;

    void Note(string s) => Entries.Add(Tag.Length == 0 ? s : Tag + "." + s);
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// Notes the update first, so entries the test's hook adds come after it.
    /// </summary>
    protected override void Update() { Note("Update"); OnUpdateHook?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
