using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Drillway.Platform.Tests.Architecture;

/// <summary>
/// The game's tests live in tests/game and run in several test assemblies of the solution, each
/// compiling some of its folders. A file with tests compiled by none of them would silently stop
/// running, and one compiled by two would run twice; a fixture or helper may serve several.
/// </summary>
public partial class GameTestProjectsTests
{
    [Fact]
    public async Task Every_file_of_the_games_tests_is_compiled_by_the_solution_and_each_test_by_one_assembly()
    {
        string root = LayerRulesTests.RepositoryRoot();
        string tests = Path.Combine(root, "tests", "game") + Path.DirectorySeparatorChar;
        string solution = File.ReadAllText(Path.Combine(root, "Drillway.slnx"));
        // Only test projects run tests; the game, the engine and the benchmarks need no evaluating.
        string[] projects = [.. ProjectPath().Matches(solution).Select(m => m.Groups[1].Value)
            .Where(p => p.StartsWith("tests/", StringComparison.Ordinal)).Select(p => Path.Combine(root, p))];

        // Evaluated by MSBuild itself, so the globs, exclusions and imports count exactly as in the build.
        string[][] compiled = await Task.WhenAll(projects.Select(p => Task.Run(() => CompiledFiles(p))));
        var compiledBy = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        for (int i = 0; i < projects.Length; i++)
        {
            foreach (string file in compiled[i].Where(f => f.StartsWith(tests, StringComparison.Ordinal)))
            {
                if (!compiledBy.TryGetValue(file, out List<string>? owners))
                {
                    compiledBy[file] = owners = [];
                }
                owners.Add(Path.GetFileNameWithoutExtension(projects[i]));
            }
        }

        List<string> offenders = [];
        foreach (string file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(tests, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }
            List<string> owners = compiledBy.GetValueOrDefault(file) ?? [];
            if (owners.Count == 0)
            {
                offenders.Add($"{relative} is compiled by no test project of the solution (add its folder to one of tests/game-*)");
            }
            else if (owners.Count > 1 && HoldsTests(File.ReadAllText(file)))
            {
                offenders.Add($"{relative} holds tests and is compiled by {string.Join(" and ", owners)}, so they run more than once");
            }
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    [Theory]
    [InlineData("    [Fact]\n    public void A() { }", true)]
    [InlineData("    [Theory]\n    [InlineData(1)]\n    public void A(int n) { }", true)]
    [InlineData("    [Fact(Skip = \"later\")]", true)]
    [InlineData("    [NeedsVirtualDisplayFact]\n    public void A() { }", true)]
    [InlineData("    [Xunit.Fact]", true)]
    [InlineData("public sealed class NeedsVirtualDisplayFactAttribute : FactAttribute { }", false)]
    [InlineData("internal static class GameProcess { public static string GameDll => \"Drillway.dll\"; }", false)]
    public void A_file_holds_tests_when_a_method_carries_a_fact_or_theory_attribute(string code, bool expected)
        => Assert.Equal(expected, HoldsTests(code));

    private static bool HoldsTests(string code) => TestAttribute().IsMatch(code);

    /// <summary>The full paths of the files a project compiles, as MSBuild evaluates it.</summary>
    private static string[] CompiledFiles(string project)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])["msbuild", project, "-getItem:Compile", "-nologo"])
        {
            start.ArgumentList.Add(arg);
        }
        using Process msbuild = Process.Start(start)!;
        Task<string> error = msbuild.StandardError.ReadToEndAsync();
        string output = msbuild.StandardOutput.ReadToEnd();
        Assert.True(msbuild.WaitForExit(120_000), $"evaluating {project} did not finish");
        Assert.True(msbuild.ExitCode == 0, $"evaluating {project} exited {msbuild.ExitCode}: {output}{error.Result}");
        using JsonDocument items = JsonDocument.Parse(output);
        return [.. items.RootElement.GetProperty("Items").GetProperty("Compile").EnumerateArray().Select(i => i.GetProperty("FullPath").GetString()!)];
    }

    [GeneratedRegex(@"<Project\s+Path=""([^""]+)""")]
    private static partial Regex ProjectPath();

    [GeneratedRegex(@"^\s*\[\s*(?:Xunit\.)?\w*(?:Fact|Theory)\b(?!Attribute)", RegexOptions.Multiline)]
    private static partial Regex TestAttribute();
}
