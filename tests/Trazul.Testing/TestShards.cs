using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Trazul.Testing;

/// <summary>
/// One entry of the table of test processes: the test classes in <see cref="Namespaces"/> (or in a namespace under
/// one of them, or the classes they name by full name) run in the test assembly whose project names the shard <see cref="Name"/>. The game's tests are one
/// set of sources built into several assemblies, one per shard; <c>dotnet test</c> runs each assembly as a process of
/// its own and the processes side by side, so tests that share the engine's process state stay apart.
/// </summary>
/// <remarks>The build writes one per entry of <c>tests/TestShards.props</c>, the namespaces comma-separated.</remarks>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class TestShardAttribute(string name, string namespaces) : Attribute
{
    public string Name { get; } = name;
    public IReadOnlyList<string> Namespaces { get; } = Split(namespaces);

    /// <summary>The namespaces of a comma-separated list, blanks dropped.</summary>
    public static string[] Split(string namespaces) =>
        namespaces.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
}

/// <summary>
/// The shard this assembly runs (written by its project from the <c>TestShard</c> property). An assembly built from
/// the table's sources without one runs every class that no entry of the table claims.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class TestShardNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Which shard runs which test class.</summary>
public sealed class TestShards
{
    readonly (string Namespace, string Shard)[] _claims;

    /// <summary>A table of shards and the namespaces each claims; a namespace claimed twice is refused.</summary>
    public TestShards(IEnumerable<(string Name, IEnumerable<string> Namespaces)> shards)
    {
        var claims = new List<(string Namespace, string Shard)>();
        foreach (var (name, namespaces) in shards)
            foreach (var ns in namespaces)
            {
                if (claims.FirstOrDefault(c => c.Namespace == ns) is { Shard: { } other })
                    throw new ArgumentException($"the namespace {ns} is claimed by both shard {other} and shard {name}");
                claims.Add((ns, name));
            }
        _claims = claims.ToArray();
        Names = shards.Select(s => s.Name).Distinct().ToArray();
    }

    /// <summary>The shards of the table.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>
    /// The shard that runs the class of this full name: the one claiming the longest namespace that holds it (or the
    /// class itself, by its full name), so a folder or one long class can go to another process than the folder round
    /// it; null when no entry claims it.
    /// </summary>
    public string? ShardOf(string className)
    {
        string? shard = null;
        int best = -1;
        foreach (var (ns, name) in _claims)
            if (ns.Length > best && Holds(ns, className))
            {
                shard = name;
                best = ns.Length;
            }
        return shard;
    }

    static bool Holds(string claim, string className) =>
        className.StartsWith(claim, StringComparison.Ordinal)
        && (className.Length == claim.Length || className[claim.Length] is '.' or '+');

    /// <summary>The table written on an assembly's <see cref="TestShardAttribute"/> attributes.</summary>
    public static TestShards Of(IAssemblyInfo assembly) =>
        new(assembly.GetCustomAttributes(typeof(TestShardAttribute)).Select(a =>
        {
            var args = a.GetConstructorArguments().ToArray();
            return ((string)args[0], (IEnumerable<string>)TestShardAttribute.Split((string)args[1]));
        }).ToArray());

    /// <summary>The shard an assembly runs (its <see cref="TestShardNameAttribute"/>), or null for the rest.</summary>
    public static string? NameOf(IAssemblyInfo assembly) =>
        assembly.GetCustomAttributes(typeof(TestShardNameAttribute)).Select(a => (string)a.GetConstructorArguments().First()).FirstOrDefault();
}

/// <summary>
/// xunit's own framework, finding in an assembly only the test classes of the assembly's shard. Named by
/// <c>[assembly: TestFramework("Trazul.Testing.ShardedTestFramework", "Trazul.Testing")]</c>.
/// </summary>
public sealed class ShardedTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new ShardDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new ShardExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}

/// <summary>Finds the tests of the assembly's shard only; a shard the table does not name is an error, not an empty run.</summary>
public sealed class ShardDiscoverer : XunitTestFrameworkDiscoverer
{
    readonly TestShards _table;
    readonly string? _shard;

    public ShardDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
        : base(assemblyInfo, sourceProvider, diagnosticMessageSink)
    {
        _table = TestShards.Of(assemblyInfo);
        _shard = TestShards.NameOf(assemblyInfo);
        if (_shard is not null && !_table.Names.Contains(_shard))
            throw new InvalidOperationException($"{assemblyInfo.Name} runs the shard {_shard}, which its table of shards does not name");
    }

    protected override bool IsValidTestClass(ITypeInfo type) =>
        base.IsValidTestClass(type) && _table.ShardOf(type.Name) == _shard;
}

/// <summary>Runs the tests the <see cref="ShardDiscoverer"/> finds (a run of everything discovers again).</summary>
public sealed class ShardExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
    : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer() =>
        new ShardDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);
}
