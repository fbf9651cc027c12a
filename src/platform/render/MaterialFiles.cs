using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>
/// Named materials from content files (materials/&lt;Name&gt;.materials.json), so a palette is level
/// data like the scenes that use it. Each file lists materials with a name, a colour and optionally
/// emission, gloss and shader. A file is read through the content loader and checked in full
/// first: with any problem, none of its materials is registered and every problem is reported.
/// </summary>
public static class MaterialFiles
{
    public const string Suffix = ".materials.json";

    private static readonly string[] Shaders = ["lit", "unlit", "additive"];

    private const string ColourForm = "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] from 0 to 1";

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
            try
            {
                loaded.AddRange(Register(ContentData.Read<MaterialsFile>(path, "materials/" + Path.GetFileName(path), Check)));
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
    public static IReadOnlyList<Material> Load(byte[] utf8, string file) => Register(ContentData.Parse<MaterialsFile>(utf8, file, Check));

    private static List<Material> Register(MaterialsFile file)
    {
        var materials = new List<Material>(file.Materials!.Count);
        foreach (MaterialData? m in file.Materials)
        {
            var material = new Material(m!.Name!, m.Color!.Value) { Emission = m.Emission ?? Color.Black, Gloss = m.Gloss ?? 0.3f, Shader = m.Shader ?? "lit" };
            Assets.Register(material.Name, material);
            materials.Add(material);
        }
        return materials;
    }

    private static void Check(MaterialsFile file, ContentProblems problems)
    {
        if (file.Materials is not { } list)
        {
            problems.At(file, nameof(file.Materials), "expected an object with an array \"materials\"");
            return;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } m)
            {
                problems.At(list, i, "expected a material { \"name\": ..., \"color\": ... }, found null");
                continue;
            }
            if (m.Name is null)
            {
                problems.At(m, nameof(m.Name), problems.Has(m, nameof(m.Name)) ? "expected a name, a non-empty string, found null" : "the material has no \"name\"");
            }
            else if (m.Name.Length == 0)
            {
                problems.At(m, nameof(m.Name), "expected a name, a non-empty string, found the empty string");
            }
            else if (!names.Add(m.Name))
            {
                problems.At(m, nameof(m.Name), $"a second material named \"{m.Name}\"");
            }
            if (m.Color is not { } colour)
            {
                problems.At(m, nameof(m.Color), problems.Has(m, nameof(m.Color)) ? $"expected {ColourForm}, found null" : "the material has no \"color\"");
            }
            else if (!InRange(colour))
            {
                problems.At(m, nameof(m.Color), $"expected {ColourForm}");
            }
            if (m.Emission is { } emission && !InRange(emission))
            {
                problems.At(m, nameof(m.Emission), $"expected {ColourForm}");
            }
            if (m.Gloss is not (null or (>= 0f and <= 1f)))
            {
                problems.At(m, nameof(m.Gloss), $"expected a number from 0 (matte) to 1 (shiny), found {m.Gloss}");
            }
            if (m.Shader is { } shader && !Shaders.Contains(shader))
            {
                problems.At(m, nameof(m.Shader), $"expected one of {string.Join(", ", Shaders.Select(s => $"\"{s}\""))}, found \"{shader}\"");
            }
        }
    }

    private static bool InRange(Color c) => c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f;
}

/// <summary>A materials file, as written.</summary>
internal sealed class MaterialsFile
{
    public List<MaterialData?>? Materials;
}

/// <summary>One material of a materials file, as written: name and colour required, the rest optional.</summary>
internal sealed class MaterialData
{
    public string? Name;

    public Color? Color;

    public Color? Emission;

    /// <summary>0 (matte) to 1 (shiny); 0.3 when left out.</summary>
    public float? Gloss;

    /// <summary>"lit" (the default), "unlit" or "additive".</summary>
    public string? Shader;
}
