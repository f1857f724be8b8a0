using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Hunker.Game.Tests.Architecture;

/// <summary>
/// The layers of the code base, checked in both places they can break: the project files (what a project may
/// reference) and the built assemblies (what the compiled code actually uses). The engine knows nothing of the
/// game or of Raylib; only the window host, the program and the bench name Raylib; the SDK stands alone; the game
/// knows neither Raylib nor the program.
/// </summary>
public sealed class LayeringTests
{
    private const string Raylib = "Raylib-cs";

    /// <summary>Which of the project's own projects and assemblies each one may reference, and whether it may name Raylib.</summary>
    private static readonly Dictionary<string, (string[] Uses, bool Raylib)> Layers = new()
    {
        ["Hunker.Sdk"] = ([], false),
        ["Hunker.Engine"] = ([], false),
        ["Hunker.Engine.Raylib"] = (["Hunker.Engine"], true),
        ["Hunker.Game"] = (["Hunker.Engine", "Hunker.Sdk"], false),
        ["Hunker"] = (["Hunker.Engine", "Hunker.Engine.Raylib", "Hunker.Game", "Hunker.Sdk"], true),
        ["Hunker.Bench"] = (["Hunker.Engine", "Hunker.Engine.Raylib", "Hunker.Game", "Hunker.Sdk", "Hunker"], true),
    };

    /// <summary>The assemblies that run inside the game (the bench is a separate program and not loaded here).</summary>
    public static TheoryData<string> ShippedAssemblies() => ["Hunker.Sdk", "Hunker.Engine", "Hunker.Engine.Raylib", "Hunker.Game", "Hunker"];

    [Fact]
    public void Every_project_has_a_place_in_the_layers()
    {
        var projects = ProductProjects().Select(p => Path.GetFileNameWithoutExtension(p)).Order().ToList();
        Assert.Equal(Layers.Keys.Order(), projects);
    }

    [Fact]
    public void Project_files_reference_only_the_layers_below()
    {
        var faults = new List<string>();
        foreach (var path in ProductProjects())
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var (uses, raylib) = Layers[name];
            var project = XDocument.Load(path);
            foreach (var reference in project.Descendants("ProjectReference"))
            {
                var target = Path.GetFileNameWithoutExtension(reference.Attribute("Include")!.Value.Replace('\\', '/'));
                if (!uses.Contains(target))
                {
                    faults.Add($"{name} references the project {target}");
                }
            }

            foreach (var package in project.Descendants("PackageReference"))
            {
                if (!raylib && package.Attribute("Include")?.Value == Raylib)
                {
                    faults.Add($"{name} references the {Raylib} package");
                }
            }
        }

        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(ShippedAssemblies))]
    public void Built_assemblies_use_only_the_layers_below(string name)
    {
        var (uses, raylib) = Layers[name];
        var own = Layers.Keys.Append(Raylib).ToHashSet();
        var allowed = uses.Concat(raylib ? [Raylib] : []).ToHashSet();

        var used = Assembly.Load(new AssemblyName(name)).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(own.Contains);

        Assert.All(used, a => Assert.Contains(a, allowed));
    }

    [Theory]
    [MemberData(nameof(ShippedAssemblies))]
    public void Each_assembly_defines_its_types_in_its_own_namespace(string name)
    {
        var strays = ReadMetadata(name, reader => reader.TypeDefinitions
            .Select(handle => reader.GetTypeDefinition(handle))
            .Where(type => type.GetDeclaringType().IsNil && !IsGenerated(reader, type))
            .Select(type => reader.GetString(type.Namespace))
            .Where(ns => OwnerOf(ns) != name)
            .Distinct()
            .ToList());

        Assert.Empty(strays);
    }

    [Theory]
    [InlineData("Hunker.Engine")]
    [InlineData("Hunker.Engine.Raylib")]
    public void Engine_code_names_no_type_of_the_game(string name)
    {
        var named = ReadMetadata(name, reader => reader.TypeReferences
            .Select(handle => reader.GetString(reader.GetTypeReference(handle).Namespace))
            .Where(ns => ns == "Hunker" || ns == "Hunker.Game" || ns.StartsWith("Hunker.Game.", StringComparison.Ordinal) || ns.StartsWith("Hunker.Sdk", StringComparison.Ordinal))
            .Distinct()
            .ToList());

        Assert.Empty(named);
    }

    /// <summary>The product's project files: everything under src/ and bench/ (tests are free to reach across).</summary>
    private static IEnumerable<string> ProductProjects()
    {
        var root = RepositoryRoot();
        return new[] { "src", "bench" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.csproj", SearchOption.AllDirectories))
            .Where(path => !path.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Hunker.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository: no Hunker.slnx above " + AppContext.BaseDirectory);
    }

    private static T ReadMetadata<T>(string assemblyName, Func<MetadataReader, T> read)
    {
        var location = Assembly.Load(new AssemblyName(assemblyName)).Location;
        using var stream = File.OpenRead(location);
        using var pe = new PEReader(stream);
        return read(pe.GetMetadataReader());
    }

    /// <summary>The assembly whose namespace holds <paramref name="ns"/>: the longest assembly name that is it or encloses it.</summary>
    private static string? OwnerOf(string ns) => Layers.Keys
        .Where(a => ns == a || ns.StartsWith(a + ".", StringComparison.Ordinal))
        .MaxBy(a => a.Length);

    /// <summary>The module type and what the compiler adds on its own (attributes it embeds, private helpers).</summary>
    private static bool IsGenerated(MetadataReader reader, TypeDefinition type)
    {
        var typeName = reader.GetString(type.Name);
        return typeName.StartsWith('<') || reader.GetString(type.Namespace) is "Microsoft.CodeAnalysis" or "System.Runtime.CompilerServices";
    }
}
