/*
 * Guards the engine's layering from two sides: text scans of the sources under src/platform, and
 * reflection over the built engine assembly. The scans find calls inside method bodies, while
 * reflection finds types that reach a signature without being named in the source, for instance
 * through var or an alias. Each test gathers its offenders before asserting, so one failure lists
 * them all. The allowed places are written twice, as paths in RaylibAllowed and as type names in
 * IsRaylibAllowedType, and both must change together.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Architecture;

/// <summary>
/// The engine layer's own rules: raylib is reached only from the places that own a native resource
/// (the render backend, the hosts, the input source and the audio device), and nothing in the
/// engine knows the game. The game's side is checked by the banned-API list in its project.
/// </summary>
public partial class LayerRulesTests
{
    /// <summary>Folders (ending in a slash) and files of src/platform that may call raylib.</summary>
    private static readonly string[] RaylibAllowed =
    [
        "render/backend/",
        "hosting/",
        "input/RaylibInputSource.cs",
        "audio/AudioDevice.cs",
    ];

    /// <summary>
    /// Engine serves only as the anchor for finding the engine's assembly.
    /// </summary>
    private static readonly Assembly Platform = typeof(Engine).Assembly;

    [Fact]
    public void Only_the_backends_hosts_input_source_and_audio_device_call_raylib()
    {
        string root = Path.Combine(RepositoryRoot(), "src", "platform");
        List<string> offenders = [];
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes make the path comparable with RaylibAllowed on every platform.
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }
            string code = File.ReadAllText(file);
            // This comes before the allowance, so even an allowed file may not hold a global
            // using: it would open raylib to the whole project.
            if (GlobalRaylibUsing().IsMatch(code))
            {
                offenders.Add(relative + " (a global using reaches every file)");
            }
            else if (!IsRaylibAllowed(relative) && UsesRaylib(code))
            {
                offenders.Add(relative);
            }
        }
        Assert.True(offenders.Count == 0, "raylib is called outside the backends: " + string.Join(", ", offenders));
    }

    [Fact]
    public void No_platform_signature_outside_the_backends_names_a_raylib_type()
    {
        List<string> offenders = [];
        foreach (Type type in Platform.GetTypes())
        {
            if (IsRaylibAllowedType(type))
            {
                continue;
            }
            // DeclaredOnly reports a member on the type that declares it and not again on each
            // derived type.
            foreach (MemberInfo member in type.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (SignatureTypes(member).Any(IsRaylibType))
                {
                    offenders.Add(type.FullName + "." + member.Name);
                }
            }
        }
        Assert.True(offenders.Count == 0, "raylib types in platform signatures outside the backends: " + string.Join(", ", offenders));
    }

    [Fact]
    public void The_engine_layer_does_not_reference_the_game()
    {
        Assert.DoesNotContain(Platform.GetReferencedAssemblies(), a => a.Name is "Drillway" or "Drillway.Tests");
        // Types without a namespace and those that the compiler or source generators add are left
        // out, as they do not follow the engine's naming.
        Type[] outside = [.. Platform.GetTypes().Where(t => t.Namespace is not null && !t.Namespace.StartsWith("Drillway.Platform", StringComparison.Ordinal) && !IsCompilerMade(t))];
        Assert.True(outside.Length == 0, "engine types outside Drillway.Platform: " + string.Join(", ", outside.Select(t => t.FullName)));
        string root = Path.Combine(RepositoryRoot(), "src", "platform");
        string[] gameUsings = [.. Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => GameUsing().IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(root, f))];
        Assert.True(gameUsings.Length == 0, "engine files that import the game's namespaces: " + string.Join(", ", gameUsings));
    }

    /// <summary>
    /// RaylibInputSource is no hit because the pattern needs a dot right after the word Raylib.
    /// </summary>
    [Theory]
    [InlineData("using Raylib_cs;", true)]
    [InlineData("using RColor = Raylib_cs.Color;", true)]
    [InlineData("uint id = Rlgl.GetTextureIdDefault();", true)]
    [InlineData("Raylib.DrawRectangleRounded(r, 0.5f, 8, tint);", true)]
    [InlineData("var m = Raymath.MatrixIdentity();", true)]
    [InlineData("/// <summary>The GPU texture (a Raylib_cs.Texture2D), set by the backend.</summary>", false)]
    [InlineData("// drawn by raylib's shapes, Raylib.DrawRectangleRounded", false)]
    [InlineData("/* Rlgl.DrawRenderBatchActive() */ int x = 1;", false)]
    [InlineData("string name = \"Raylib.Init\";", false)]
    [InlineData("RaylibInputSource source = new();", false)]
    public void The_scan_sees_code_and_skips_comments_and_strings(string code, bool uses)
        => Assert.Equal(uses, UsesRaylib(code));

    internal static bool UsesRaylib(string code) => RaylibCall().IsMatch(CommentsAndStrings().Replace(code, " "));

    /// <summary>
    /// An entry ending in a slash allows everything below that folder; any other entry must equal
    /// the whole relative path.
    /// </summary>
    private static bool IsRaylibAllowed(string relative)
        => RaylibAllowed.Any(a => a.EndsWith('/') ? relative.StartsWith(a, StringComparison.Ordinal) : relative == a);

    /// <summary>
    /// A nested type is judged by its outermost type. The full name of a class nested in
    /// AudioDevice has a "+" part and would not match by itself.
    /// </summary>
    private static bool IsRaylibAllowedType(Type type)
    {
        Type outer = type;
        while (outer.DeclaringType is not null)
        {
            outer = outer.DeclaringType;
        }
        return outer.Namespace is "Drillway.Platform.Render.Backend" or "Drillway.Platform.Hosting"
            || outer.FullName is "Drillway.Platform.Input.RaylibInputSource" or "Drillway.Platform.Audio.AudioDevice";
    }

    /// <summary>
    /// Nested types fall to the empty case; GetTypes lists them too, so their members are checked
    /// in their own turn.
    /// </summary>
    private static IEnumerable<Type> SignatureTypes(MemberInfo member) => member switch
    {
        FieldInfo f => [f.FieldType],
        PropertyInfo p => [p.PropertyType],
        MethodInfo m => [m.ReturnType, .. m.GetParameters().Select(p => p.ParameterType)],
        ConstructorInfo c => c.GetParameters().Select(p => p.ParameterType),
        EventInfo e => e.EventHandlerType is { } h ? [h] : [],
        _ => [],
    };

    /// <summary>
    /// Arrays, pointers and by-ref types are peeled down to their element first, then generic
    /// arguments are searched in the same way, so a List of Texture2D arrays is recognised too.
    /// </summary>
    private static bool IsRaylibType(Type type)
    {
        while (type.HasElementType)
        {
            type = type.GetElementType()!;
        }
        return type.Assembly.GetName().Name == "Raylib-cs"
            || (type.IsGenericType && type.GetGenericArguments().Any(IsRaylibType));
    }

    private static bool IsCompilerMade(Type type) => type.Name.StartsWith('<') || type.Namespace == "System.Text.RegularExpressions.Generated" || type.Namespace?.StartsWith("Microsoft.CodeAnalysis", StringComparison.Ordinal) == true || type.Namespace?.StartsWith("System.Runtime.CompilerServices", StringComparison.Ordinal) == true;

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, so the tests
    /// must run from somewhere inside the repository. GameTestProjectsTests uses it as well.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Drillway.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository root (with Drillway.slnx) is not above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"\b(Raylib_cs|Raylib|Rlgl|Raymath)\s*\.|\busing\s+(static\s+)?Raylib_cs\b")]
    private static partial Regex RaylibCall();

    /// <summary>
    /// Runs on the raw text; the anchor at the line start keeps a using behind // from matching.
    /// </summary>
    [GeneratedRegex(@"^\s*global\s+using\s+(static\s+)?Raylib_cs\b", RegexOptions.Multiline)]
    private static partial Regex GlobalRaylibUsing();

    /// <summary>
    /// Matches "using Drillway;" and "using Drillway.Store;", with or without global, static or an
    /// alias. The lookahead lets "using Drillway.Platform.Core;" pass.
    /// </summary>
    [GeneratedRegex(@"^\s*(global\s+)?using\s+(static\s+)?(\w+\s*=\s*)?Drillway(\s*;|\.(?!Platform\b))", RegexOptions.Multiline)]
    private static partial Regex GameUsing();

    /// <summary>
    /// Singleline lets a block comment run over several lines, while [^\n] still ends a line
    /// comment at its own line. Whichever starts first is consumed whole, so // inside a string
    /// does not open a comment.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|""(\\.|[^""\\])*""", RegexOptions.Singleline)]
    private static partial Regex CommentsAndStrings();
}
