namespace Trazul.Tests.Desktop;

/// <summary>
/// With nothing changed, the desktop program's build neither restores nor builds its referenced projects again
/// (<c>src/Trazul.Desktop/UnchangedBuild.targets</c>). Over a small program that imports the same targets (an app, a
/// library it references, a core library the library references, in a git repository with a package folder of its
/// own), one build and run per step: each change reaches the running program and builds the references, and a build
/// with nothing changed builds none of them, also after a failed build.
/// </summary>
public abstract class UnchangedBuildTests
{
    const string Props = """
        <Project>
          <PropertyGroup>
            <TargetFramework>net10.0</TargetFramework>
            <ImplicitUsings>enable</ImplicitUsings>
            <Nullable>enable</Nullable>
          </PropertyGroup>
        </Project>
        """;

    protected const string LibraryProject = """
        <Project Sdk="Microsoft.NET.Sdk">
          <ItemGroup>
            <ProjectReference Include="../core/core.csproj" />
            <EmbeddedResource Include="message.txt" LogicalName="message" />
            <None Update="notes.txt" CopyToOutputDirectory="PreserveNewest" />
          </ItemGroup>
          <!-- Every build of the library leaves a line (under obj, which is no input of the check). -->
          <Target Name="CountBuild" AfterTargets="Build">
            <WriteLinesToFile File="$(MSBuildProjectDirectory)/obj/count/builds.txt" Lines="built" />
          </Target>
        </Project>
        """;

    const string Library = """
        public static class Lib
        {
            public static string Describe()
            {
                var parts = typeof(Lib).Assembly.GetTypes().Where(t => t.Name.StartsWith("Part")).Select(t => t.Name).Order();
                using var message = new StreamReader(typeof(Lib).Assembly.GetManifestResourceStream("message")!);
        #if EXTRA
                const string defined = "extra";
        #else
                const string defined = "plain";
        #endif
                return $"core={Core.Value} parts={string.Join(",", parts)} message={message.ReadToEnd().Trim()} defined={defined}{Extras.Text}";
            }
        }
        """;

    protected static string CoreSource(string value) => $$"""public static class Core { public static string Value => "{{value}}"; }""";

    /// <summary>A change, the run's options, what the program prints after it (null: the run fails) and whether the library is built (null: not looked at).</summary>
    protected readonly record struct Step(string Name, Action<string> Change, string[] RunOptions, string? Shows, bool? BuildsReferences);

    /// <summary>The scenario's steps, after a first run that built everything.</summary>
    protected abstract Step[] Steps();

    [Fact]
    public void Each_change_reaches_the_program_and_an_unchanged_build_builds_no_reference()
    {
        using var scratch = new TestDataFolder();
        var root = scratch.Path;
        var targets = Path.Combine(Repository.Root, "src/Trazul.Desktop/UnchangedBuild.targets");
        Write(root, "Directory.Build.props", Props);
        Write(root, "Directory.Build.targets", """<Project><Import Project="$(UnchangedBuildTargets)" Condition="'$(UnchangedBuildTargets)' != ''" /></Project>""");
        // The machine's package folder serves as the source, so a package restored again needs no network.
        var source = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } folder ? folder
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        Write(root, "nuget.config", $"""
            <configuration>
              <config><add key="globalPackagesFolder" value="packages" /></config>
              <packageSources><clear /><add key="machine" value="{source}" /></packageSources>
            </configuration>
            """);
        Write(root, "app/app.csproj", $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup><OutputType>Exe</OutputType><UnchangedBuildTargets>{targets}</UnchangedBuildTargets></PropertyGroup>
              <ItemGroup><ProjectReference Include="../lib/lib.csproj" /></ItemGroup>
            </Project>
            """);
        Write(root, "app/Program.cs", """Console.WriteLine(Lib.Describe() + " notes=" + File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "notes.txt")).Trim());""");
        Write(root, "lib/notes.txt", "first");
        Write(root, "lib/lib.csproj", LibraryProject);
        Write(root, "lib/Lib.cs", Library);
        Write(root, "lib/PartA.cs", "public sealed class PartA { }");
        Write(root, "lib/Extras.cs", """public static class Extras { public static string Text => ""; }""");
        Write(root, "lib/message.txt", "hello");
        Write(root, "core/core.csproj", """<Project Sdk="Microsoft.NET.Sdk" />""");
        Write(root, "core/Core.cs", CoreSource("one"));
        Write(root, ".gitignore", "bin/\nobj/\npackages/\n");
        Git(root, "init", "-q");
        Git(root, "add", "-A");
        Git(root, "commit", "-q", "-m", "first");

        var (exit, output) = Run(root, []);
        Assert.True(exit == 0, output);
        foreach (var step in Steps())
        {
            int before = Builds(root);
            step.Change(root);
            (exit, output) = Run(root, step.RunOptions);
            if (step.Shows is null) Assert.True(exit != 0, $"{step.Name}: the run should fail\n{output}");
            else Assert.True(exit == 0 && output.Contains(step.Shows, StringComparison.Ordinal), $"{step.Name}: expected \"{step.Shows}\"\n{output}");
            if (step.BuildsReferences is bool builds) Assert.True(builds == Builds(root) > before, $"{step.Name}: the library was {(Builds(root) > before ? "" : "not ")}built\n{output}");
        }
    }

    protected static void Write(string root, string file, string text)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    static int Builds(string root)
    {
        var path = Path.Combine(root, "lib/obj/count/builds.txt");
        return File.Exists(path) ? File.ReadAllLines(path).Length : 0;
    }

    /// <summary>The window library's version the game uses: already in the machine's package folder, so no download.</summary>
    protected static string RaylibVersion(string repository)
    {
        var project = File.ReadAllText(Path.Combine(repository, "src/Trazul.Engine.Raylib/Trazul.Engine.Raylib.csproj"));
        var match = System.Text.RegularExpressions.Regex.Match(project, "Include=\"Raylib-cs\" Version=\"([^\"]+)\"");
        Assert.True(match.Success, "no Raylib-cs reference in the back end's project");
        return match.Groups[1].Value;
    }

    protected static void Git(string root, params string[] args)
    {
        var (exit, output) = CiBuild.Tool("git", ["-c", "user.name=Fixture", "-c", "user.email=fixture@example.invalid", "-c", "commit.gpgsign=false", .. args], root);
        Assert.True(exit == 0, $"git {string.Join(' ', args)}: {output}");
    }

    /// <summary>What <c>dotnet run</c> does (a restore and a build, then the program), with the program started from its output.</summary>
    static (int Exit, string Output) Run(string root, string[] options)
    {
        var (exit, log) = CiBuild.Tool("dotnet", ["build", Path.Combine(root, "app"), "-nologo", .. options], root);
        if (exit != 0) return (exit, log);
        var (ran, output) = CiBuild.Tool("dotnet", [Path.Combine(root, "app/bin/Debug/net10.0/app.dll")], root);
        return (ran, log + output);
    }
}

/// <summary>Sources edited, added and removed, an embedded file and a copied file edited, the program's output deleted.</summary>
[Collection(TestCollections.OwnProcess + nameof(UnchangedBuildOfSourcesTests))]
public sealed class UnchangedBuildOfSourcesTests : UnchangedBuildTests
{
    protected override Step[] Steps() =>
    [
        new("nothing changed", _ => { }, [], "core=one parts=PartA message=hello defined=plain", false),
        new("a source file of the core library edited", root => Write(root, "core/Core.cs", CoreSource("two")), [], "core=two parts=PartA", true),
        new("a source file added", root => Write(root, "lib/PartB.cs", "public sealed class PartB { }"), [], "parts=PartA,PartB", true),
        new("a source file removed", root => File.Delete(Path.Combine(root, "lib/PartA.cs")), [], "parts=PartB message", true),
        new("an embedded file edited", root => Write(root, "lib/message.txt", "bye"), [], "message=bye", true),
        new("a file the library copies to the output edited", root => Write(root, "lib/notes.txt", "second"), [], "notes=second", true),
        new("the program's output folder deleted", root => Directory.Delete(Path.Combine(root, "app/bin"), true), [], "message=bye defined=plain notes=second", true),
        new("nothing changed", _ => { }, [], "core=two parts=PartB message=bye defined=plain notes=second", false),
    ];
}

/// <summary>A failed build and its mend, a define from the command line, a deleted output and a commit.</summary>
[Collection(TestCollections.OwnProcess + nameof(UnchangedBuildAfterFailuresTests))]
public sealed class UnchangedBuildAfterFailuresTests : UnchangedBuildTests
{
    protected override Step[] Steps() =>
    [
        new("a compile error in the core library", root => Write(root, "core/Core.cs", "public static class Core {"), [], null, null),
        // A build that skipped the references would run the core library built before the error.
        new("nothing changed after the failed build", _ => { }, [], null, null),
        new("the error mended", root => Write(root, "core/Core.cs", CoreSource("three")), [], "core=three", true),
        new("a define given on the command line", _ => { }, ["-p:DefineConstants=EXTRA"], "defined=extra", true),
        new("the define gone again", _ => { }, [], "defined=plain", true),
        new("a library's output deleted", root => Directory.Delete(Path.Combine(root, "lib/bin"), true), [], "core=three parts=PartA", true),
        new("a commit", root => Git(root, "commit", "-q", "--allow-empty", "-m", "next"), [], "core=three", true),
        new("nothing changed", _ => { }, [], "core=three parts=PartA message=hello defined=plain", false),
    ];
}

/// <summary>A package added, and the package gone from the package folder.</summary>
[Collection(TestCollections.OwnProcess + nameof(UnchangedBuildOfPackagesTests))]
public sealed class UnchangedBuildOfPackagesTests : UnchangedBuildTests
{
    protected override Step[] Steps() =>
    [
        new("a package added", root =>
        {
            Write(root, "lib/lib.csproj", LibraryProject.Replace("<ItemGroup>", $"""<ItemGroup><PackageReference Include="Raylib-cs" Version="{RaylibVersion(Repository.Root)}" />""", StringComparison.Ordinal));
            Write(root, "lib/Extras.cs", """public static class Extras { public static string Text => " package=" + typeof(Raylib_cs.Color).Name; }""");
        }, [], "package=Color", true),
        new("nothing changed", _ => { }, [], "core=one parts=PartA message=hello defined=plain package=Color", false),
        new("the package gone from the package folder", root => Directory.Delete(Path.Combine(root, "packages"), true), [], "package=Color", true),
        new("nothing changed", _ => { }, [], "core=one parts=PartA message=hello defined=plain package=Color", false),
    ];
}
