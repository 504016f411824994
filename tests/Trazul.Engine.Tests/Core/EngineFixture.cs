/*
 * Gives tests a headless host plus a record of what was logged, and a behaviour that reports its
 * hooks. The fixture builds the host, then listens to the application log; a test steps frames
 * through it, queries the log and disposes it to end the host.
 */
using Trazul.Engine.Hosting;

namespace Trazul.Engine.Tests.Core;

/// <summary>A headless host with the log captured, for tests that step frames.</summary>
internal sealed class EngineFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<(LogType Type, string Message)> Logs = new();

    public EngineFixture(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime);
        // Subscribes after the host is built, so messages logged during its construction are not
        // in Logs.
        Application.logMessageReceived += (m, _, t) => Logs.Add((t, m));
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public bool Logged(LogType type, string fragment) => Logs.Exists(l => l.Type == type && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
internal class Journal : Behaviour
{
    /// <summary>
    /// Give several journals the same list to see their hooks interleaved; Tag then tells them
    /// apart, as in "a.Update".
    /// </summary>
    public List<string> Entries = new();
    public string Tag = "";
    public Action<Journal>? OnUpdateHook;

    void Note(string s) => Entries.Add(Tag.Length == 0 ? s : Tag + "." + s);
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); OnUpdateHook?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
