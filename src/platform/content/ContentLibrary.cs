using System.Reflection;
using Drillway.Platform.Core;

namespace Drillway.Platform.Content;

/// <summary>
/// The scenes and templates under a content root: scenes/&lt;Name&gt;.scene.json and
/// templates/&lt;Name&gt;.template.json. Names are those of the files found when the library was
/// made; a name is looked up among them, never used as a path. A scene is read and checked in
/// full before anything is built, so a bad file never leaves a half-built scene. Templates load on
/// first use and are kept.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";

    private readonly Dictionary<string, string> _scenes;
    private readonly Dictionary<string, string> _templates;
    private readonly Dictionary<string, ScenePlan> _scenePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectPlan> _templatePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templateObjects = new(StringComparer.Ordinal);
    private readonly List<string> _loadingTemplates = [];

    /// <param name="root">The content folder.</param>
    /// <param name="componentAssemblies">Assemblies whose components files may name; the platform's is always included.</param>
    public ContentLibrary(string root, params Assembly[] componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = Path.GetFullPath(root);
        Types = new ComponentTypes();
        foreach (Assembly a in componentAssemblies)
        {
            Types.Register(a);
        }
        _scenes = FindFiles("scenes", SceneSuffix);
        _templates = FindFiles("templates", TemplateSuffix);
    }

    public string Root { get; }

    public ComponentTypes Types { get; }

    public IReadOnlyCollection<string> SceneNames => _scenes.Keys;

    public IReadOnlyCollection<string> TemplateNames => _templates.Keys;

    public bool HasScene(string name) => name is not null && _scenes.ContainsKey(name);

    public bool HasTemplate(string name) => name is not null && _templates.ContainsKey(name);

    /// <summary>Reads and checks the scene and every template it uses.</summary>
    /// <exception cref="UnknownSceneException">Not one of the scenes.</exception>
    /// <exception cref="ContentException">The file, or a template it uses, has problems; all are listed.</exception>
    public void PrepareScene(string name) => GetScenePlan(name);

    /// <summary>Builds the scene's objects into the active scene. Call inside an activation batch (the scene manager does).</summary>
    public void BuildScene(string name) => PlanBuilder.BuildScene(GetScenePlan(name), this);

    /// <summary>The template object (outside every scene), built on first use; copy it with <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.</summary>
    /// <exception cref="KeyNotFoundException">Not one of the templates.</exception>
    /// <summary>Reads and checks a template file (and the templates it uses) without building it.</summary>
    /// <exception cref="ContentException">The file, or a template it uses, has problems; all are listed.</exception>
    public void PrepareTemplate(string name)
    {
        var problems = new List<string>();
        if (!HasTemplate(name) || LoadTemplatePlan(name, problems) is null)
        {
            throw new ContentException(problems.Count > 0 ? problems : [$"templates/{name}{TemplateSuffix}: no such template"]);
        }
    }

    /// <exception cref="ContentException">The template file has problems.</exception>
    public SceneObject GetTemplate(string name)
    {
        if (_templateObjects.TryGetValue(name, out SceneObject? built) && built.IsAlive)
        {
            return built;
        }
        if (!HasTemplate(name))
        {
            throw new KeyNotFoundException($"'{name}' is not one of the templates.");
        }
        var problems = new List<string>();
        ObjectPlan plan = LoadTemplatePlan(name, problems) ?? throw new ContentException(problems);
        return PlanBuilder.BuildTemplate(plan, this, built => _templateObjects[name] = built);
    }

    /// <summary>Copies a template into the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject Instantiate(string templateName, Transform? parent = null) => SceneObject.Instantiate(GetTemplate(templateName), parent);

    /// <summary>
    /// Builds an instance of a template into the active scene (or under <paramref name="parent"/>)
    /// from its file, exactly as a scene file's <c>{ "template": ... }</c> object is built: what a
    /// level made in code uses in place of writing the instance in a file. Unlike a copy, a field
    /// of the template that names the template itself keeps naming the template.
    /// </summary>
    /// <exception cref="KeyNotFoundException">Not one of the templates.</exception>
    /// <exception cref="ContentException">The template file has problems.</exception>
    public SceneObject Build(string templateName, Transform? parent = null)
    {
        if (!HasTemplate(templateName))
        {
            throw new KeyNotFoundException($"'{templateName}' is not one of the templates.");
        }
        var problems = new List<string>();
        ObjectPlan plan = LoadTemplatePlan(templateName, problems) ?? throw new ContentException(problems);
        // Inside a scene load this joins its batch; on its own the instance's creation hooks run once it is whole.
        Engine engine = Engine.Current;
        engine.BeginActivationBatch();
        try
        {
            return PlanBuilder.BuildInstance(plan, parent, this);
        }
        finally
        {
            engine.EndActivationBatch();
        }
    }

    // ----- plans -----

    private ScenePlan GetScenePlan(string name)
    {
        if (!HasScene(name))
        {
            throw new UnknownSceneException(name);
        }
        if (_scenePlans.TryGetValue(name, out ScenePlan? cached))
        {
            return cached;
        }
        string file = "scenes/" + name + SceneSuffix;
        ContentNode root = ContentNode.Parse(ReadFile(_scenes[name], file), file);
        var reader = new PlanReader(this, file);
        ScenePlan plan = reader.ReadScene(root) ?? throw new ContentException(reader.Problems);
        _scenePlans[name] = plan;
        return plan;
    }

    /// <summary>The plan of a template that an object instances; a template that (through others) instances itself is refused.</summary>
    internal ObjectPlan? GetTemplatePlanForInstance(string name, ContentNode where, string file, List<string> problems)
    {
        if (_loadingTemplates.Contains(name))
        {
            problems.Add($"{file}: {where.Where}: templates instance each other in a cycle: {string.Join(" -> ", _loadingTemplates.SkipWhile(n => n != name))} -> {name}");
            return null;
        }
        return LoadTemplatePlan(name, problems);
    }

    /// <summary>Checks a template that a field refers to; a template may refer to itself this way (a spawner of its own kind).</summary>
    internal void CheckReferencedTemplate(string name, List<string> problems)
    {
        if (!_loadingTemplates.Contains(name))
        {
            LoadTemplatePlan(name, problems);
        }
    }

    private ObjectPlan? LoadTemplatePlan(string name, List<string> problems)
    {
        if (_templatePlans.TryGetValue(name, out ObjectPlan? cached))
        {
            return cached;
        }
        string file = "templates/" + name + TemplateSuffix;
        _loadingTemplates.Add(name);
        try
        {
            ContentNode root = ContentNode.Parse(ReadFile(_templates[name], file), file);
            var reader = new PlanReader(this, file);
            ObjectPlan? plan = reader.ReadTemplate(root, name);
            if (plan is null)
            {
                problems.AddRange(reader.Problems);
                return null;
            }
            _templatePlans[name] = plan;
            return plan;
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
            return null;
        }
        finally
        {
            _loadingTemplates.RemoveAt(_loadingTemplates.Count - 1);
        }
    }

    /// <summary>A content file's bytes; a file too large or unreadable is a content problem.</summary>
    public static byte[] ReadFile(string path, string file)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > ContentNode.MaxFileBytes)
            {
                throw new ContentException($"{file}: the file is {info.Length} bytes; content files are at most {ContentNode.MaxFileBytes} bytes.");
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException($"{file}: the file is missing");
        }
        catch (IOException e)
        {
            throw new ContentException($"{file}: the file cannot be read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ContentException($"{file}: the file cannot be read: {e.Message}");
        }
    }

    private Dictionary<string, string> FindFiles(string folder, string suffix)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        string dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
        {
            return found;
        }
        foreach (string path in Directory.EnumerateFiles(dir, "*" + suffix, SearchOption.TopDirectoryOnly))
        {
            string fileName = Path.GetFileName(path);
            found[fileName[..^suffix.Length]] = path;
        }
        return found;
    }
}
