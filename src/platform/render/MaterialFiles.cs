using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>
/// Named materials from content files (materials/&lt;Name&gt;.materials.json), so a palette is level
/// data like the scenes that use it. Each file lists materials with a name, a colour and optionally
/// emission, gloss and shader. A file is checked in full first: with any problem, none of its
/// materials is registered and every problem is reported.
/// </summary>
public static class MaterialFiles
{
    public const string Suffix = ".materials.json";

    private static readonly string[] Shaders = ["lit", "unlit", "additive"];

    /// <summary>Registers the materials of every file in <paramref name="folder"/> (none when it does not exist).</summary>
    /// <exception cref="ContentException">A file has problems; all of them are listed.</exception>
    public static IReadOnlyList<Material> LoadFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var loaded = new List<Material>();
        if (!Directory.Exists(folder))
        {
            return loaded;
        }
        var problems = new List<string>();
        foreach (string path in Directory.EnumerateFiles(folder, "*" + Suffix, SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal))
        {
            string file = "materials/" + Path.GetFileName(path);
            try
            {
                loaded.AddRange(Load(ReadFile(path, file), file));
            }
            catch (ContentException e)
            {
                problems.AddRange(e.Problems);
            }
        }
        return problems.Count == 0 ? loaded : throw new ContentException(problems);
    }

    /// <summary>Reads one file's text and registers its materials under their names.</summary>
    /// <param name="utf8">The file's bytes, UTF-8 JSON.</param>
    /// <param name="file">The name problems are reported under.</param>
    /// <exception cref="ContentException">The file has problems; all of them are listed.</exception>
    public static IReadOnlyList<Material> Load(byte[] utf8, string file)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        ContentNode root = ContentNode.Parse(utf8, file);
        var problems = new List<string>();
        var materials = new List<Material>();
        void Problem(ContentNode node, string what) => problems.Add($"{file}: {node.Where}: {what}");

        ContentNode? list = root.Kind == NodeKind.Object ? root["materials"] : null;
        if (list is null || list.Kind != NodeKind.Array)
        {
            Problem(list ?? root, "expected an object with an array \"materials\"");
            throw new ContentException(problems);
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (ContentNode entry in list.Items)
        {
            if (Read(entry, Problem) is { } material)
            {
                if (names.Add(material.Name))
                {
                    materials.Add(material);
                }
                else
                {
                    Problem(entry, $"a second material named \"{material.Name}\"");
                }
            }
        }
        if (problems.Count > 0)
        {
            throw new ContentException(problems);
        }
        foreach (Material m in materials)
        {
            Assets.Register(m.Name, m);
        }
        return materials;
    }

    private static Material? Read(ContentNode entry, Action<ContentNode, string> problem)
    {
        if (entry.Kind != NodeKind.Object)
        {
            problem(entry, $"expected a material {{ \"name\": ..., \"color\": ... }}, found {entry.Describe()}");
            return null;
        }
        string? name = null;
        Color? color = null;
        Color emission = Color.Black;
        float gloss = 0.3f;
        string shader = "lit";
        bool ok = true;
        foreach (ContentNode p in entry.Properties)
        {
            switch (p.Key)
            {
                case "name" when p.Kind == NodeKind.String && p.Text.Length > 0:
                    name = p.Text;
                    break;
                case "color" when ReadColor(p) is { } c:
                    color = c;
                    break;
                case "emission" when ReadColor(p) is { } e:
                    emission = e;
                    break;
                case "gloss" when p.TryGetDouble(out double g) && g is >= 0 and <= 1:
                    gloss = (float)g;
                    break;
                case "shader" when p.Kind == NodeKind.String && Shaders.Contains(p.Text):
                    shader = p.Text;
                    break;
                case "name":
                    ok = Fail(problem, p, "a name, a non-empty string");
                    break;
                case "color" or "emission":
                    ok = Fail(problem, p, "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] from 0 to 1");
                    break;
                case "gloss":
                    ok = Fail(problem, p, "a number from 0 (matte) to 1 (shiny)");
                    break;
                case "shader":
                    ok = Fail(problem, p, $"one of {string.Join(", ", Shaders.Select(s => $"\"{s}\""))}");
                    break;
                default:
                    problem(p, $"unknown key \"{p.Key}\" (a material has name, color, emission, gloss, shader)");
                    ok = false;
                    break;
            }
        }
        if (name is null && entry["name"] is null)
        {
            problem(entry, "the material has no \"name\"");
            ok = false;
        }
        if (color is null && entry["color"] is null)
        {
            problem(entry, "the material has no \"color\"");
            ok = false;
        }
        if (!ok || name is null || color is null)
        {
            return null;
        }
        return new Material(name, color.Value) { Emission = emission, Gloss = gloss, Shader = shader };
    }

    private static bool Fail(Action<ContentNode, string> problem, ContentNode node, string expected)
    {
        problem(node, $"expected {expected}, found {node.Describe()}");
        return false;
    }

    private static Color? ReadColor(ContentNode node)
    {
        if (node.Kind == NodeKind.String)
        {
            return Color.TryParseHex(node.Text, out Color c) ? c : null;
        }
        if (node.TryGetNumbers(out double[] v) && v.Length is 3 or 4 && Array.TrueForAll(v, x => x is >= 0 and <= 1))
        {
            return new Color((float)v[0], (float)v[1], (float)v[2], v.Length > 3 ? (float)v[3] : 1f);
        }
        return null;
    }

    private static byte[] ReadFile(string path, string file)
    {
        try
        {
            if (new FileInfo(path).Length > ContentNode.MaxFileBytes)
            {
                throw new ContentException($"{file}: the file is larger than {ContentNode.MaxFileBytes} bytes, the most a content file may be.");
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: the file cannot be read: {e.Message}");
        }
    }
}
