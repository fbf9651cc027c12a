/*
 * Compares the file-scoped namespace of the C# files under src/game and src/platform with the one
 * their folder paths imply. ExpectedNamespace builds the name from the path and DeclaredNamespace
 * finds it in the text with a regular expression. Both work on plain strings, so two small
 * theories check them without the disk. Mismatches are collected first and asserted once, so a
 * single failure lists them all.
 */
using System.Text.RegularExpressions;

namespace Drillway.Platform.Tests.Architecture;

/// <summary>
/// Every source file's namespace is its folder's path under the project's root namespace
/// (src/game/level/build → Drillway.Level.Build, letter case aside), so a type is found where its
/// namespace says.
/// </summary>
public partial class NamespaceFolderTests
{
    [Theory]
    [InlineData("game", "Drillway")]
    [InlineData("platform", "Drillway.Platform")]
    public void Every_file_declares_the_namespace_of_its_folder(string project, string rootNamespace)
    {
        string root = Path.Combine(LayerRulesTests.RepositoryRoot(), "src", project);
        List<string> offenders = [];
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform let the prefix tests below and the split in
            // ExpectedNamespace work on one form.
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Only obj and bin directly under the project are build output; a folder of that name
            // deeper down is still checked.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }
            string expected = ExpectedNamespace(rootNamespace, relative);
            string? declared = DeclaredNamespace(File.ReadAllText(file));
            // A null from DeclaredNamespace never equals the expected name, so a file with a block
            // namespace or none is an offender too.
            if (!string.Equals(declared, expected, StringComparison.OrdinalIgnoreCase))
            {
                offenders.Add($"{relative} declares {declared ?? "no file-scoped namespace"}, its folder says {expected}");
            }
        }
        Assert.True(offenders.Count == 0, "namespaces that do not match their folders:\n" + string.Join("\n", offenders));
    }

    [Theory]
    [InlineData("Program.cs", "Drillway")]
    [InlineData("level/Wall.cs", "Drillway.Level")]
    [InlineData("level/build/LevelFile.cs", "Drillway.Level.Build")]
    [InlineData("services/sounds/SoundMix.cs", "Drillway.Services.Sounds")]
    public void The_folder_path_becomes_the_namespace(string relative, string expected)
        => Assert.Equal(expected, ExpectedNamespace("Drillway", relative));

    [Theory]
    [InlineData("using System.Numerics;\n\nnamespace Drillway.Level.Build;\n\npublic sealed class LevelFile { }", "Drillway.Level.Build")]
    [InlineData("// namespace Drillway.Old;\nnamespace Drillway.Run;\n", "Drillway.Run")]
    [InlineData("namespace Drillway.Run\n{\n    public class Track { }\n}", null)]
    [InlineData("public static class Loose { }", null)]
    public void The_declared_namespace_is_the_file_scoped_one(string code, string? expected)
        => Assert.Equal(expected, DeclaredNamespace(code));

    private static string ExpectedNamespace(string rootNamespace, string relative)
    {
        // Folders are lower case and namespaces capitalised ("ui" is "UI"), so the match ignores case.
        string[] folders = relative.Split('/')[..^1];
        // "level/build/LevelFile.cs" leaves the folders level and build and gives
        // Drillway.Level.Build; a file at the root has no folders and gives the root namespace
        // alone.
        return string.Join('.', [rootNamespace, .. folders.Select(f => char.ToUpperInvariant(f[0]) + f[1..])]);
    }

    private static string? DeclaredNamespace(string code)
    {
        Match match = FileScopedNamespace().Match(code);
        return match.Success ? match.Groups[1].Value : null;
    }

    /// <summary>
    /// Multiline lets ^ match at each line start, so a commented-out namespace is passed over, and
    /// the required semicolon rules out the block form.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileScopedNamespace();
}
