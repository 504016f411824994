using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Trazul.Engine.Tests.Testing;

/// <summary>
/// The solution's test run puts native-code images of the engine, the game and the kit in the test folders in place
/// of the copies the build made, each compiled only when its assembly changed: a stale image would have every test
/// run yesterday's code and pass or fail on it.
/// </summary>
public class TestFolderAssembliesTests
{
    public static TheoryData<string, string> Built => new()
    {
        { "Trazul.Engine", "src/Trazul.Engine" },
        { "Trazul", "src/Trazul" },
        { "Trazul.Testing", "tests/Trazul.Testing" },
    };

    [Theory]
    [MemberData(nameof(Built))]
    public void The_assembly_the_tests_load_is_the_one_last_built(string name, string project)
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies().SingleOrDefault(a => a.GetName().Name == name)
                     ?? System.Reflection.Assembly.Load(name);
        // This folder is <test project>/bin/<configuration>/<framework>/; the project's output has the same two below it.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var built = Path.Combine(Repository.Root, project, "bin", here.Parent!.Name, here.Name, name + ".dll");
        Assert.True(File.Exists(built), "no build output at " + built);
        Assert.Equal(Mvid(built), loaded.ManifestModule.ModuleVersionId);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, name + ".dll"), loaded.Location);
    }

    static Guid Mvid(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        return md.GetGuid(md.GetModuleDefinition().Mvid);
    }
}
