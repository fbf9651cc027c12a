using Drillway.Platform.Storage;

namespace Drillway.Tests.Launch;

/// <summary>What the launcher checks before anything opens: the content files and the data directory.</summary>
public sealed class LaunchCheckTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("drillway-content-").FullName;

    public LaunchCheckTests()
    {
        // A copy of the shipped content that a test may break.
        foreach (string file in Directory.EnumerateFiles(GameContent.Root, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(_root, Path.GetRelativePath(GameContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Materials are named assets of the whole process, and a file that is refused leaves those
        // registered before in place; register the shipped ones so that every test starts alike,
        // whichever ran first.
        Platform.Render.MaterialFiles.LoadFolder(Path.Combine(GameContent.Root, "materials"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_shipped_content_has_no_problem()
    {
        Assert.Empty(GameContent.Check(GameLauncher.FirstScene, _root));
    }

    [Theory]
    [InlineData("templates/Coin.template.json", "{ \"children\": [", "templates/Coin.template.json")]
    [InlineData("scenes/Level_1_2.scene.json", "{ \"objects\": [ { \"template\": \"NoSuchThing\" } ] }", "scenes/Level_1_2.scene.json")]
    [InlineData("catalogue/items.json", "{ \"Items\": [ null, { \"Name\": \"A\", \"Type\": \"Skin\", \"Style\": \"Nope\", \"Primary\": \"green\" } ] }", "items.json: $.Items[0] (line 1): expected an item object, found null")]
    [InlineData("catalogue/items.json", "{ \"Items\": null }", "items.json: $.Items (line 1): expected an array of objects, found null")]
    [InlineData("catalogue/key-chests.json", "[ { \"Weight\": -1, \"Money\": -5 } ]", "key-chests.json: $[0].Weight (line 1): expected a weight of 0 or more, found -1")]
    [InlineData("materials/Run.materials.json", "[]", "materials/Run.materials.json")]
    public void A_broken_file_is_named_with_its_place(string file, string text, string named)
    {
        File.WriteAllText(Path.Combine(_root, file), text);

        List<string> problems = GameContent.Check(GameLauncher.FirstScene, _root);

        Assert.NotEmpty(problems);
        Assert.All(problems, p => Assert.Contains(named.Split(':')[0], p, StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_of_a_catalogue_is_listed_not_only_the_first()
    {
        File.WriteAllText(Path.Combine(_root, "catalogue/items.json"), "{ \"SkinsPriceStep\": -1, \"Items\": [ { \"Name\": \"\" }, { \"Name\": \"B\", \"Type\": 9 } ] }");
        Assert.True(GameContent.Check(GameLauncher.FirstScene, _root).Count >= 3);
    }

    [Fact]
    public void A_missing_first_scene_is_a_broken_install()
    {
        File.Delete(Path.Combine(_root, "scenes", GameLauncher.FirstScene + ".scene.json"));
        Assert.Contains(GameContent.Check(GameLauncher.FirstScene, _root), p => p.Contains("the first scene is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_directory_must_be_a_folder_that_can_be_made()
    {
        string file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "");
        Assert.Null(DataDirectory.Prepare("", out string? empty));
        Assert.Null(DataDirectory.Prepare(file, out string? isFile));
        Assert.Null(DataDirectory.Prepare(Path.Combine(file, "below"), out string? below));
        Assert.Contains("empty", empty, StringComparison.Ordinal);
        Assert.Contains("is a file", isFile, StringComparison.Ordinal);
        Assert.Contains("cannot be made", below, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(_root, "new"), DataDirectory.Prepare(Path.Combine(_root, "new"), out _));
    }

    [Fact]
    public void A_home_folder_that_does_not_exist_gives_no_data_directory()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("HOME", Path.Combine(_root, "gone"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Null(DataDirectory.Default(out string? problem));
            Assert.Contains("--data-dir", problem, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }

    [Fact]
    public void A_second_copy_on_one_data_directory_is_refused_until_the_first_ends()
    {
        using (InstanceLock? first = InstanceLock.Take(_root, out _))
        {
            Assert.NotNull(first);
            Assert.Null(InstanceLock.Take(_root, out string? problem));
            Assert.Contains("already running", problem, StringComparison.Ordinal);
        }
        using InstanceLock? again = InstanceLock.Take(_root, out _);
        Assert.NotNull(again);
    }
}
