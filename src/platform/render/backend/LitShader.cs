using System.Numerics;
using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>One compiled variant of the lit look (single draws or instanced) with its uniform locations.</summary>
internal sealed class LitShader
{
    public const int ShadowSlot = (int)MaterialMapIndex.Metalness;

    /// <param name="instanced">Drawn with DrawMeshInstanced (the model matrix per instance).</param>
    /// <param name="fine">Lit per pixel with highlights and rim; otherwise per vertex, for the cheap steps.</param>
    /// <param name="textured">Reads the material's texture; without, the colour alone (no texture lookup per pixel).</param>
    /// <param name="shadowed">Reads the shadow map; without, no shadow code at all, for the steps and frames that draw no shadows.</param>
    public LitShader(bool instanced, bool fine, bool textured, bool shadowed)
    {
        var list = new List<string>(4);
        if (instanced)
        {
            list.Add("INSTANCED");
        }
        if (!fine)
        {
            list.Add("SIMPLE");
        }
        if (!textured)
        {
            list.Add("UNTEXTURED");
        }
        if (shadowed)
        {
            list.Add("SHADOWED");
        }
        Shadowed = shadowed;
        string[] defines = [.. list];
        Shader shader = Raylib.LoadShaderFromMemory(Shaders.With(Shaders.LitVertex, defines), Shaders.With(Shaders.LitFragment, defines));
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        }
        unsafe
        {
            if (instanced)
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo + ShadowSlot] = Raylib.GetShaderLocation(shader, "shadowMap");
        }
        Shader = shader;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        Emission = Raylib.GetShaderLocation(shader, "emission");
        Gloss = Raylib.GetShaderLocation(shader, "gloss");
        Unlit = Raylib.GetShaderLocation(shader, "unlit");
        LightDir = Raylib.GetShaderLocation(shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(shader, "ambient");
        SkyColor = Raylib.GetShaderLocation(shader, "skyColor");
        GroundColor = Raylib.GetShaderLocation(shader, "groundColor");
        ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        ShadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
        LightVP = Raylib.GetShaderLocation(shader, "lightVP");
    }

    public Shader Shader { get; }

    /// <summary>Whether this variant reads the shadow map.</summary>
    public bool Shadowed { get; }

    public Raylib_cs.Material Material;

    public int Emission { get; }
    public int Gloss { get; }
    public int Unlit { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int SkyColor { get; }
    public int GroundColor { get; }
    public int ViewPos { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int ShadowParams { get; }
    public int LightVP { get; }

    public void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Set(int location, Vector2 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);

    public void Set(int location, Vector4 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);

    public void Set(int location, float value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);

    /// <summary>Points the material at this draw's colour and texture.</summary>
    public void UseLook(Material look, Texture2D texture, float opacity = 1f, Core.Color glow = default)
    {
        Core.Color color = look.Color;
        UseLook(look, texture, opacity < 1f ? color with { A = color.A * opacity } : color, glow);
    }

    /// <summary>Points the material at this draw's texture and the rest of the look, in <paramref name="color"/>.</summary>
    public unsafe void UseLook(Material look, Texture2D texture, Core.Color color, Core.Color glow = default)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(color);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Core.Color e = look.Emission;
        Set(Emission, new Vector3(e.R + glow.R, e.G + glow.G, e.B + glow.B));
        Set(Gloss, look.Gloss);
        Set(Unlit, look.Shader is "unlit" or "additive" ? 1f : 0f);
    }

    public unsafe void UseShadowMap(Texture2D depth) => Material.Maps[ShadowSlot].Texture = depth;

    public void Unload()
    {
        Raylib.UnloadShader(Shader);
    }
}
