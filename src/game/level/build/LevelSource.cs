using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Level.Build;

/// <summary>
/// The level files under levels/ as scenes: the file name without ".level.json" is the scene's
/// name. A name is looked up among the files found when the source was made, never used as a path.
/// A level is read and checked in full, with the templates it uses, before anything is built.
/// </summary>
public sealed class LevelSource : ISceneSource
{
    public const string Suffix = ".level.json";

    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly string _prefix;
    private readonly Dictionary<string, LevelFile> _checked = new(StringComparer.Ordinal);
    private readonly ContentLibrary _library;
    private LevelFile? _instead;
    private readonly string _folder;

    /// <param name="folder">The levels folder.</param>
    /// <param name="library">The templates the levels are built from.</param>
    /// <param name="prefix">Put before each file's name to make its scene's, so levels of another folder (the player's own) never take a campaign level's name.</param>
    public LevelSource(string folder, ContentLibrary library, string prefix = "")
    {
        _prefix = prefix ?? throw new ArgumentNullException(nameof(prefix));
        ArgumentNullException.ThrowIfNull(folder);
        _library = library ?? throw new ArgumentNullException(nameof(library));
        _folder = folder;
        Refresh();
    }

    /// <summary>Finds the level files again, so one made since (by the editor, by hand) is known by its name.</summary>
    public void Refresh()
    {
        if (Directory.Exists(_folder))
        {
            foreach (string path in Directory.EnumerateFiles(_folder, "*" + Suffix, SearchOption.TopDirectoryOnly))
            {
                _files.TryAdd(_prefix + Path.GetFileName(path)[..^Suffix.Length], path);
            }
        }
    }

    public string Folder => _folder;

    public IReadOnlyCollection<string> LevelNames => _files.Keys;

    /// <summary>A level whose builder starts along the track (--at, the editor's test play); others start at the start line.</summary>
    public (string Level, float Metres)? StartAt { get; set; }

    /// <summary>The file a level is read from; null when the name is not one of the level files.</summary>
    public string? PathOf(string name) => name is not null && _files.TryGetValue(name, out string? path) ? path : null;

    /// <summary>
    /// Reads a level's file again after it changed on disk. When it has problems they are thrown and
    /// the level last read well stays the one built.
    /// </summary>
    /// <exception cref="UnknownSceneException">Not one of the level files.</exception>
    /// <exception cref="ContentException">The file, or a template it uses, has problems; all are listed.</exception>
    public LevelFile Reload(string name)
    {
        Refresh();
        if (!HasScene(name))
        {
            throw new UnknownSceneException(name);
        }
        _checked.TryGetValue(name, out LevelFile? lastGood);
        _checked.Remove(name);
        try
        {
            return Checked(name);
        }
        catch (ContentException)
        {
            if (lastGood is not null)
            {
                _checked[name] = lastGood;
            }
            throw;
        }
    }

    public bool HasScene(string name) => name is not null && _files.ContainsKey(name);

    /// <exception cref="UnknownSceneException">Not one of the level files.</exception>
    /// <exception cref="ContentException">The file, or a template it uses, has problems; all are listed.</exception>
    public void PrepareScene(string name) => Checked(name);

    public void BuildScene(string name) => LevelBuilder.Build(Checked(name), _library, StartAtFor(name));

    public IEnumerable<string> BuildSceneInParts(string name) => LevelBuilder.Parts(Checked(name), _library, StartAtFor(name));

    private float? StartAtFor(string name) => StartAt is { } start && start.Level == name ? start.Metres : null;

    /// <summary>The level's file, read and checked.</summary>
    /// <exception cref="UnknownSceneException">Not one of the level files.</exception>
    /// <exception cref="ContentException">The file, or a template it uses, has problems; all are listed.</exception>
    public LevelFile Checked(string name)
    {
        if (!HasScene(name))
        {
            throw new UnknownSceneException(name);
        }
        if (_instead is not null)
        {
            return _instead;
        }
        if (_checked.TryGetValue(name, out LevelFile? level))
        {
            return level;
        }
        level = Read(_files[name], "levels/" + Path.GetFileName(_files[name]));
        CheckTemplates(level);
        _checked[name] = level;
        return level;
    }

    /// <summary>
    /// From now on every level name builds <paramref name="level"/>: the level check plays a level
    /// that is not one of the files (an edited or a made one) in the sequence's place.
    /// </summary>
    /// <exception cref="ContentException">A template the level uses has problems; all are listed.</exception>
    public void PlayInstead(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        CheckTemplates(level);
        _instead = level;
    }

    private void CheckTemplates(LevelFile level)
    {
        var problems = new List<string>();
        foreach (string template in LevelBuilder.TemplatesUsed(level))
        {
            try
            {
                _library.GetTemplate(template);
            }
            catch (KeyNotFoundException)
            {
                problems.Add($"templates/{template}{ContentLibrary.TemplateSuffix}: the level builder needs this template, and it is missing");
            }
            catch (ContentException e)
            {
                problems.AddRange(e.Problems);
            }
        }
        if (problems.Count > 0)
        {
            throw new ContentException(problems);
        }
    }

    /// <summary>Reads and checks one level file, reported as <paramref name="file"/>.</summary>
    /// <exception cref="ContentException">The file has problems; all are listed.</exception>
    public static LevelFile Read(string path, string file) => ContentData.Read<LevelFile>(path, file, LevelFileRules.Check);

    /// <inheritdoc cref="Read(string, string)"/>
    public static LevelFile Parse(byte[] utf8, string file) => ContentData.Parse<LevelFile>(utf8, file, LevelFileRules.Check);
}
