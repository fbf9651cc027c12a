using System.Numerics;
using Drillway.Platform.Core;
using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>
/// Draws the world through raylib at the frame's render step: a shadow pass from the first light,
/// every camera with a target texture into its texture, then the screen cameras by depth. Renderers
/// that share a mesh, material and layer are drawn instanced. Needs an open window.
/// </summary>
public sealed class RenderModule : EngineModule
{
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _live = new(128);
    private readonly List<Camera> _cameras = new(8);
    private readonly ParticleDrawer _particles = new();
    private readonly SkyDrawer _sky = new();
    private LitShader? _single;
    private LitShader? _instanced;
    private ShadowMap? _shadow;
    private Matrix4x4 _lightViewProjection;
    private bool _shadowsDrawn;

    /// <summary>Draw calls issued in the last frame (instanced batches count once).</summary>
    public int DrawCalls { get; private set; }

    public override void Render()
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }
        _single ??= new LitShader(instanced: false);
        _instanced ??= new LitShader(instanced: true);
        DrawCalls = 0;
        CollectBatches();

        Light? sun = FirstLight();
        Camera? main = Camera.Main;
        _shadowsDrawn = false;
        if (sun is { Shadows: true } && main is not null && RenderSettings.ShadowMapSize > 0)
        {
            DrawShadowMap(sun, main);
        }

        _cameras.Clear();
        _cameras.AddRange(Camera.Drawn.Items);
        _cameras.Sort(CompareDepth);
        foreach (Camera camera in _cameras)
        {
            if (camera.TargetTexture is { } target)
            {
                RenderTexture2D rt = GpuTextures.Get(target);
                Raylib.BeginTextureMode(rt);
                DrawCamera(camera, sun, target.Width, target.Height);
                Raylib.EndTextureMode();
            }
        }
        bool any = false;
        foreach (Camera camera in _cameras)
        {
            if (camera.TargetTexture is null)
            {
                DrawCamera(camera, sun, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                any = true;
            }
        }
        if (!any)
        {
            Raylib.ClearBackground(RaylibSpace.Color(RenderSettings.SkyHorizon));
        }
    }

    private static int CompareDepth(Camera a, Camera b) => a.Depth.CompareTo(b.Depth);

    private static Light? FirstLight()
    {
        foreach (Light light in Light.Drawn.Items)
        {
            if (light.IsActiveAndEnabled)
            {
                return light;
            }
        }
        return null;
    }

    private void CollectBatches()
    {
        foreach (Batch batch in _live)
        {
            batch.Count = 0;
        }
        _live.Clear();
        List<MeshRenderer> renderers = MeshRenderer.Drawn.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh is not { } mesh || r.SharedMaterials.Count == 0 || !r.IsActiveAndEnabled)
            {
                continue;
            }
            Material material = r.SharedMaterials[0];
            var key = new BatchKey(mesh, material, r.SceneObject.Layer, r.CastShadows);
            if (!_batches.TryGetValue(key, out Batch? batch))
            {
                batch = new Batch(key, GpuMeshes.Get(mesh));
                _batches.Add(key, batch);
            }
            if (batch.Count == 0)
            {
                _live.Add(batch);
            }
            batch.Add(RaylibSpace.Model(r.Transform.LocalToWorldMatrix));
        }
    }

    private void DrawShadowMap(Light sun, Camera main)
    {
        _shadow ??= new ShadowMap();
        if (!_shadow.Ensure(RenderSettings.ShadowMapSize))
        {
            return;
        }
        // Cover a sphere in front of the camera; snap it to whole texels so edges do not crawl as the camera moves.
        float radius = RenderSettings.ShadowDistance * 0.5f;
        Vector3 centre = main.Transform.Position + main.Transform.Forward * radius * 0.8f;
        Quaternion rotation = sun.Transform.Rotation;
        Vector3 lightForward = Vector3.Transform(Vector3.UnitZ, rotation);
        float texel = radius * 2f / _shadow.Size;
        Quaternion inverse = Quaternion.Inverse(rotation);
        Vector3 local = Vector3.Transform(centre, inverse);
        local = new Vector3(MathF.Floor(local.X / texel) * texel, MathF.Floor(local.Y / texel) * texel, local.Z);
        centre = Vector3.Transform(local, rotation);
        float back = radius * 4f;
        Matrix4x4 view = RaylibSpace.View(centre - lightForward * back, rotation);
        Matrix4x4 projection = RaylibSpace.Orthographic(radius, radius, 0.1f, back + radius * 2f);
        _lightViewProjection = projection * view;

        _shadow.Begin();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        foreach (Batch batch in _live)
        {
            if (batch.Key.CastShadows)
            {
                DrawBatch(batch, _shadow.Single, _shadow.Instanced);
            }
        }
        Raylib.EndMode3D();
        _shadow.End();
        _shadowsDrawn = true;
    }

    private void DrawCamera(Camera camera, Light? sun, int width, int height)
    {
        Core.Transform t = camera.Transform;
        float aspect = height > 0 ? width / (float)height : 1f;
        switch (camera.Clear)
        {
            case CameraClear.Sky:
                Raylib.ClearBackground(RaylibSpace.Color(RenderSettings.SkyHorizon));
                _sky.Draw(camera, width, height, aspect);
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(RaylibSpace.Color(camera.BackgroundColor));
                break;
            default:
                break;
        }

        Matrix4x4 projection = RaylibSpace.Perspective(camera.FieldOfView, aspect, MathF.Max(0.01f, camera.NearClip), MathF.Max(camera.NearClip + 0.1f, camera.FarClip));
        Matrix4x4 view = RaylibSpace.View(t.Position, t.Rotation);
        SetFrameUniforms(_single!, camera, sun);
        SetFrameUniforms(_instanced!, camera, sun);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        foreach (Batch batch in _live)
        {
            if (!camera.DrawsLayer(batch.Key.Layer))
            {
                continue;
            }
            Material look = batch.Key.Material;
            Texture2D texture = look.Texture is { } tex ? GpuTextures.Get(tex) : GpuTextures.White;
            _single!.UseLook(look, texture);
            _instanced!.UseLook(look, texture);
            bool blended = look.Color.A < 0.999f || look.Shader == "additive";
            if (blended)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(look.Shader == "additive" ? BlendMode.Additive : BlendMode.Alpha);
            }
            DrawBatch(batch, _single.Material, _instanced.Material);
            if (blended)
            {
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        _particles.Draw(camera);
        Raylib.EndMode3D();
    }

    private void SetFrameUniforms(LitShader shader, Camera camera, Light? sun)
    {
        Vector3 direction = sun is not null ? RaylibSpace.Point(sun.Transform.Forward) : new Vector3(0f, -1f, 0f);
        Core.Color lightColor = sun is not null ? sun.Color : Core.Color.Black;
        float intensity = sun?.Intensity ?? 0f;
        shader.Set(shader.LightDir, Vector3.Normalize(direction));
        shader.Set(shader.LightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B) * intensity);
        Core.Color a = RenderSettings.Ambient;
        shader.Set(shader.Ambient, new Vector3(a.R, a.G, a.B));
        Core.Color sky = RenderSettings.SkyTop;
        Core.Color ground = RenderSettings.SkyBottom;
        // Faces turned up take a little of the sky's tint, faces turned down a little of the ground's.
        shader.Set(shader.SkyColor, Vector3.Lerp(new Vector3(1f), new Vector3(sky.R, sky.G, sky.B) * 1.4f, 0.25f));
        shader.Set(shader.GroundColor, Vector3.Lerp(new Vector3(0.55f), new Vector3(ground.R, ground.G, ground.B) * 0.8f, 0.3f));
        shader.Set(shader.ViewPos, RaylibSpace.Point(camera.Transform.Position));
        Core.Color fog = RenderSettings.FogColor;
        shader.Set(shader.FogColor, new Vector3(fog.R, fog.G, fog.B));
        shader.Set(shader.FogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd));
        bool shadows = _shadowsDrawn && sun is not null;
        float softness = sun?.ShadowSoftness ?? 0.5f;
        float strength = sun?.ShadowStrength ?? 0.75f;
        shader.Set(shader.ShadowParams, new Vector4(shadows ? 1f : 0f, _shadow is null ? 0f : 1f / _shadow.Size, softness, strength));
        Raylib.SetShaderValueMatrix(shader.Shader, shader.LightVP, _lightViewProjection);
        shader.UseShadowMap(shadows ? _shadow!.Depth : default);
    }

    private unsafe void DrawBatch(Batch batch, Raylib_cs.Material single, Raylib_cs.Material instanced)
    {
        DrawCalls++;
        if (batch.Count == 1)
        {
            Raylib.DrawMesh(batch.Gpu.Mesh, single, batch.Transforms[0]);
            return;
        }
        fixed (Matrix4x4* transforms = batch.Transforms)
        {
            Raylib.DrawMeshInstanced(batch.Gpu.Mesh, instanced, transforms, batch.Count);
        }
    }

    public override void Dispose()
    {
        _single?.Unload();
        _instanced?.Unload();
        _shadow?.Unload();
        _sky.Unload();
        _particles.Unload();
        base.Dispose();
    }

    private readonly record struct BatchKey(Mesh Mesh, Material Material, int Layer, bool CastShadows);

    private sealed class Batch(BatchKey key, GpuMesh gpu)
    {
        public readonly BatchKey Key = key;
        public readonly GpuMesh Gpu = gpu;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 transform)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
            }
            Transforms[Count++] = transform;
        }
    }
}
