namespace Trazul.Testing;

/// <summary>
/// How the test assemblies run side by side. The engine keeps one current runtime (time, scenes, input) per process,
/// and the game keeps statics, so a test class without a <c>[Collection]</c> lands in its assembly's one serial
/// collection and never runs beside another such class. A class whose tests share nothing in the test process (each
/// starts the program as a process of its own on its own data folder, or builds a scratch project) names its own
/// collection with <see cref="OwnProcess"/> and runs beside the serial one and beside the others.
/// </summary>
public static class TestCollections
{
    /// <summary>The prefix of a collection whose tests work only through processes of their own: <c>[Collection(TestCollections.OwnProcess + nameof(MyTests))]</c>.</summary>
    public const string OwnProcess = "Own process: ";
}
