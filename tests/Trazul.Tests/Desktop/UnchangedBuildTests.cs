namespace Trazul.Tests.Desktop;

/// <summary>
/// With nothing changed, the desktop program's build neither restores nor builds anything again, itself or its
/// referenced projects (<c>src/Trazul.Desktop/UnchangedBuild.targets</c>). Over a small program that imports the same
/// targets and has the desktop project's default target (an app, a library it references, a core library the library
/// references, in a git repository with a package folder of its own), one build and run per step: each change reaches
/// the running program and builds what it has to, and a build with nothing changed builds nothing, also after a failed
/// build.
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

    /// <summary>What a step's build builds: the app's own build (its references resolved, its compile checked) and the library's.</summary>
    protected enum Built { Nothing, Program, Everything }

    /// <summary>A change, the run's options, what the program prints after it (null: the run fails) and what is built (null: not looked at).</summary>
    protected readonly record struct Step(string Name, Action<string> Change, string[] RunOptions, string? Shows, Built? Builds);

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
            <Project Sdk="Microsoft.NET.Sdk" DefaultTargets="{DesktopDefaultTargets(Repository.Root)}">
              <PropertyGroup><OutputType>Exe</OutputType><UnchangedBuildTargets>{targets}</UnchangedBuildTargets></PropertyGroup>
              <ItemGroup><ProjectReference Include="../lib/lib.csproj" /></ItemGroup>
              <!-- The desktop project's default target without the checks. -->
              <Target Name="TrazulBuildUnlessUnchanged" DependsOnTargets="Build" Returns="@(TargetPathWithTargetPlatformMoniker)" />
              <!-- Every build of the app's own that resolves its references leaves a line. -->
              <Target Name="CountBuild" AfterTargets="ResolveReferences">
                <WriteLinesToFile File="$(MSBuildProjectDirectory)/obj/count/builds.txt" Lines="built" />
              </Target>
            </Project>
            """);
        Write(root, "app/Program.cs", ProgramSource);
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
            step.Change(root);
            int programBefore = Builds(root, "app"), libraryBefore = Builds(root, "lib");
            (exit, output) = Run(root, step.RunOptions);
            if (step.Shows is null) Assert.True(exit != 0, $"{step.Name}: the run should fail\n{output}");
            else Assert.True(exit == 0 && output.Contains(step.Shows, StringComparison.Ordinal), $"{step.Name}: expected \"{step.Shows}\"\n{output}");
            var built = Builds(root, "lib") > libraryBefore ? Built.Everything : Builds(root, "app") > programBefore ? Built.Program : Built.Nothing;
            if (step.Builds is Built expected) Assert.True(expected == built, $"{step.Name}: built {built}, expected {expected}\n{output}");
        }
    }

    protected const string ProgramSource = """
        using System.Reflection;
        var version = typeof(Lib).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Console.WriteLine(Lib.Describe() + " notes=" + File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "notes.txt")).Trim() + " version=" + version);
        """;

    /// <summary>The desktop project's default target, which the app takes too.</summary>
    static string DesktopDefaultTargets(string repository)
    {
        var project = System.Xml.Linq.XDocument.Load(Path.Combine(repository, "src/Trazul.Desktop/Trazul.Desktop.csproj")).Root!;
        return project.Attribute("DefaultTargets")?.Value ?? "Build";
    }

    /// <summary>A build of the library alone, with options of its own, as a build of a test project or a solution may make it.</summary>
    protected static void BuildLibraryAlone(string root, params string[] options)
    {
        var (exit, log) = CiBuild.Tool("dotnet", ["build", Path.Combine(root, "lib"), "-nologo", "--no-restore", .. options], root);
        Assert.True(exit == 0, log);
    }

    protected static void Write(string root, string file, string text)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    static int Builds(string root, string project)
    {
        var path = Path.Combine(root, project, "obj/count/builds.txt");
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
        var configuration = options.Contains("Release") ? "Release" : "Debug";
        var (ran, output) = CiBuild.Tool("dotnet", [Path.Combine(root, $"app/bin/{configuration}/net10.0/app.dll")], root);
        return (ran, log + output);
    }
}

/// <summary>Sources edited, added and removed, an embedded file and a copied file edited, the output folder deleted.</summary>
[Collection(TestCollections.OwnProcess + nameof(UnchangedBuildOfSourcesTests))]
public sealed class UnchangedBuildOfSourcesTests : UnchangedBuildTests
{
    protected override Step[] Steps() =>
    [
        new("nothing changed", _ => { }, [], "core=one parts=PartA message=hello defined=plain", Built.Nothing),
        new("a source file of the core library edited", root => Write(root, "core/Core.cs", CoreSource("two")), [], "core=two parts=PartA", Built.Everything),
        new("a source file added", root => Write(root, "lib/PartB.cs", "public sealed class PartB { }"), [], "parts=PartA,PartB", Built.Everything),
        new("a source file removed", root => File.Delete(Path.Combine(root, "lib/PartA.cs")), [], "parts=PartB message", Built.Everything),
        new("an embedded file edited", root => Write(root, "lib/message.txt", "bye"), [], "message=bye", Built.Everything),
        new("a file the library copies to the output edited", root => Write(root, "lib/notes.txt", "second"), [], "notes=second", Built.Everything),
        new("the program's output folder deleted", root => Directory.Delete(Path.Combine(root, "app/bin"), true), [], "message=bye defined=plain notes=second", Built.Everything),
    ];
}

/// <summary>A file of the program's own build deleted, Build asked for by name, and the checks turned off.</summary>
[Collection(TestCollections.OwnProcess + nameof(UnchangedBuildOfTargetsTests))]
public sealed class UnchangedBuildOfTargetsTests : UnchangedBuildTests
{
    protected override Step[] Steps() =>
    [
        // Only the program's own build has something to do: its references are as it left them.
        new("a file the program's build wrote under obj deleted", root => File.Delete(Path.Combine(root, "app/obj/Debug/net10.0/app.dll")), [], "core=one parts=PartA message=hello", Built.Program),
        new("nothing changed", _ => { }, [], "core=one parts=PartA message=hello defined=plain notes=first", Built.Nothing),
        new("nothing changed, Build asked for by name", _ => { }, ["-t:Build"], "core=one parts=PartA message=hello defined=plain notes=first", Built.Nothing),
        new("a source file edited, Build asked for by name", root => Write(root, "core/Core.cs", CoreSource("three")), ["-t:Build"], "core=three parts=PartA", Built.Everything),
        new("a source file edited, the checks turned off", root => Write(root, "core/Core.cs", CoreSource("four")), ["-p:UnchangedBuildTargets="], "core=four parts=PartA", Built.Everything),
        new("nothing changed, the checks turned off", _ => { }, ["-p:UnchangedBuildTargets="], "core=four parts=PartA", Built.Everything),
    ];
}

/// <summary>Failed builds of a library and of the program, and their mends.</summary>
[Collection(TestCollections.OwnProcess + nameof(UnchangedBuildAfterFailuresTests))]
public sealed class UnchangedBuildAfterFailuresTests : UnchangedBuildTests
{
    protected override Step[] Steps() =>
    [
        new("a compile error in the core library", root => Write(root, "core/Core.cs", "public static class Core {"), [], null, null),
        // A build that skipped the references would run the core library built before the error.
        new("nothing changed after the failed build", _ => { }, [], null, null),
        new("the error mended", root => Write(root, "core/Core.cs", CoreSource("three")), [], "core=three", Built.Everything),
        new("a compile error in the program", root => Write(root, "app/Program.cs", "Console.WriteLine("), [], null, null),
        // A build that skipped the program would run the one built before the error.
        new("nothing changed after the program's failed build", _ => { }, [], null, null),
        new("the program's error mended", root => Write(root, "app/Program.cs", ProgramSource.Replace("Lib.Describe()", "\"mended \" + Lib.Describe()", StringComparison.Ordinal)), [], "mended core=three", null),
    ];
}

/// <summary>Properties on the command line, given and gone again.</summary>
[Collection(TestCollections.OwnProcess + nameof(UnchangedBuildOfSettingsTests))]
public sealed class UnchangedBuildOfSettingsTests : UnchangedBuildTests
{
    protected override Step[] Steps() =>
    [
        new("a define given on the command line", _ => { }, ["-p:DefineConstants=EXTRA"], "defined=extra", Built.Everything),
        new("the define gone again", _ => { }, [], "defined=plain", Built.Everything),
        new("another property given on the command line", _ => { }, ["-p:InformationalVersion=7.7.7"], "version=7.7.7", Built.Everything),
        new("the property gone again", _ => { }, [], "core=one parts=PartA message=hello defined=plain notes=first version=1.0.0", Built.Everything),
        new("nothing changed", _ => { }, [], "core=one parts=PartA message=hello defined=plain", Built.Nothing),
    ];
}

/// <summary>A library's output deleted, a library built on its own with other settings, a commit.</summary>
[Collection(TestCollections.OwnProcess + nameof(UnchangedBuildOfReferencesTests))]
public sealed class UnchangedBuildOfReferencesTests : UnchangedBuildTests
{
    protected override Step[] Steps() =>
    [
        new("a library's output deleted", root => Directory.Delete(Path.Combine(root, "lib/bin"), true), [], "core=one parts=PartA", Built.Everything),
        new("the library built on its own with a define", root => BuildLibraryAlone(root, "-p:DefineConstants=EXTRA"), [], "defined=plain", Built.Everything),
        new("a commit", root => Git(root, "commit", "-q", "--allow-empty", "-m", "next"), [], "core=one", Built.Everything),
        new("nothing changed", _ => { }, [], "core=one parts=PartA message=hello defined=plain", Built.Nothing),
    ];
}

/// <summary>A package added, and the package gone from the package folder; a switch of configuration and back.</summary>
[Collection(TestCollections.OwnProcess + nameof(UnchangedBuildOfPackagesTests))]
public sealed class UnchangedBuildOfPackagesTests : UnchangedBuildTests
{
    protected override Step[] Steps() =>
    [
        new("a package added", root =>
        {
            Write(root, "lib/lib.csproj", LibraryProject.Replace("<ItemGroup>", $"""<ItemGroup><PackageReference Include="Raylib-cs" Version="{RaylibVersion(Repository.Root)}" />""", StringComparison.Ordinal));
            Write(root, "lib/Extras.cs", """public static class Extras { public static string Text => " package=" + typeof(Raylib_cs.Color).Name; }""");
        }, [], "package=Color", Built.Everything),
        new("nothing changed", _ => { }, [], "core=one parts=PartA message=hello defined=plain package=Color", Built.Nothing),
        new("the package gone from the package folder", root => Directory.Delete(Path.Combine(root, "packages"), true), [], "package=Color", Built.Everything),
        new("nothing changed", _ => { }, [], "core=one parts=PartA message=hello defined=plain package=Color", Built.Nothing),
        new("the package removed", root =>
        {
            Write(root, "lib/lib.csproj", LibraryProject);
            Write(root, "lib/Extras.cs", """public static class Extras { public static string Text => " package=none"; }""");
        }, [], "package=none", Built.Everything),
        new("a Release build", _ => { }, ["-c", "Release"], "core=one parts=PartA message=hello defined=plain package=none", Built.Everything),
        new("nothing changed in Release", _ => { }, ["-c", "Release"], "package=none", Built.Nothing),
        new("back to Debug, nothing changed since its last build", _ => { }, [], "core=one parts=PartA message=hello defined=plain package=none", Built.Nothing),
    ];
}
