namespace Drillway.Tests.Launch;

/// <summary>
/// Mutated copies of every kind of content file (scenes, templates, materials, the catalogue, the key
/// chest table): the launch check never crashes, and every problem it reports names its file. With
/// DRILLWAY_FUZZ_CASES set, that many mutations per file.
/// </summary>
public sealed class HostileContentTests : IDisposable
{
    private static readonly string[] Tokens = ["null", "\"x\"", "-1", "1e99", "{}", "[]", "\"\\ud800\"", ",", ":", "true", "//", "/*", "\"template\":\"Coin\",", "\"ref\":\"nope\"", "999999999999"];

    private readonly string _root = Directory.CreateTempSubdirectory("drillway-hostile-").FullName;
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public HostileContentTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("DRILLWAY_FUZZ_CASES"), out int n) ? n : 1;

    private static byte[] Mutate(byte[] bytes, Random random) => ByteMutations.Mutate(bytes, random, Tokens, longestCut: 40);

    [Fact]
    public void Mutated_content_files_of_every_kind_are_reported_against_their_file()
    {
        foreach (string file in Directory.EnumerateFiles(GameContent.Root, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(_root, Path.GetRelativePath(GameContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string[] files = Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var random = new Random(5551212);
        int tried = 0, reported = 0;
        foreach (string path in files)
        {
            byte[] original = File.ReadAllBytes(path);
            string relative = Path.GetRelativePath(_root, path).Replace('\\', '/');
            for (int i = 0; i < Cases; i++)
            {
                byte[] bytes = Mutate(original, random);
                File.WriteAllBytes(path, bytes);
                List<string> problems = GameContent.Check(GameLauncher.FirstScene, _root);
                tried++;
                reported += problems.Count > 0 ? 1 : 0;
                // A file that breaks another (a template a scene uses) may be named in that file's lines too.
                Assert.All(problems, p => Assert.True(p.Contains(".json", StringComparison.Ordinal), $"{relative} case {i}: a problem names no file: {p}"));
                Assert.True(problems.Count == 0 || problems.Any(p => p.Contains(Path.GetFileName(path), StringComparison.Ordinal)), $"{relative} case {i}: the broken file is not named: {string.Join(" | ", problems)}");
            }
            File.WriteAllBytes(path, original);
        }
        _output.WriteLine($"{tried} mutated content files in {files.Length} files: {reported} reported, {tried - reported} still valid");
    }
}
