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
    private readonly EdgeFilter _edges = new();
    /// <summary>
    /// The lit shaders by look (fine, cheap) and by whether they read the shadow map, each as single and
    /// instanced draws, with and without a texture; made when first needed.
    /// </summary>
    private readonly LitShader[]?[] _variants = new LitShader[]?[4];
    private LitShader[] _lit = [];
    private ShadowMap? _shadow;
    private Matrix4x4 _lightViewProjection;
    private Frustum _frustum;
    private readonly List<BatchKey> _stale = [];
    private readonly List<SingleDraw> _singles = new(64);
    private Matrix4x4[] _run = new Matrix4x4[16];
    private readonly List<VisibleBatch> _opaque = new(128);
    private readonly List<VisibleBatch> _blended = new(16);

    /// <summary>Triangles drawn between two hand-overs to the rasterizer (<see cref="HandOverWhenDue"/>).</summary>
    private const int HandOverTriangles = 4000;
    private int _sinceHandOver;

    private long _frame;
    private bool _shadowsDrawn;
    private RenderTexture2D _view;
    private MultisampledView? _multisampled;

    /// <summary>Draw calls issued in the last frame (instanced batches count once).</summary>
    public int DrawCalls { get; private set; }

    public override void Render()
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }
        DrawCalls = 0;
        FrameParts.Mark("game");
        CollectBatches();
        FrameParts.Mark("collect");
        if (Engine.Current.Scenes.FadeCover >= 1f && Engine.Current.Scenes.IsLoadPending)
        {
            // A level change's full cover hides the world while the old scene goes and the new one is
            // built: nothing is drawn then. The new scene is drawn from its first frame, still covered,
            // so its first drawing (the slowest) is not the first one seen.
            Raylib.ClearBackground(RaylibSpace.Color(RenderSettings.CoverColor));
            return;
        }

        Light? sun = FirstLight();
        Camera? main = Camera.Main;
        _shadowsDrawn = false;
        if (sun is { Shadows: true } && main is not null && RenderSettings.ShadowMapSize > 0)
        {
            DrawShadowMap(sun, main);
        }
        FrameParts.Mark("shadow");
        _lit = LitShaders(RenderSettings.FineLighting, _shadowsDrawn);

        _cameras.Clear();
        _cameras.AddRange(Camera.Drawn.Items);
        SortByDepth(_cameras);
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
        DrawScreenCameras(sun);
    }

    /// <summary>
    /// The cameras that draw to the window. The window has no multisampling: a step that asks for it
    /// draws the view into a multisampled framebuffer resolved once into the window. A reduced render
    /// scale draws the view into a texture of that size, stretched over the window: without a GPU the
    /// pixels are the cost, and the UI drawn after stays sharp. Otherwise the view is drawn straight
    /// into the window.
    /// </summary>
    private void DrawScreenCameras(Light? sun)
    {
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        if (!HasScreenCamera())
        {
            Raylib.ClearBackground(RaylibSpace.Color(RenderSettings.CoverColor));
            return;
        }
        if (RenderSettings.Multisampling && (_multisampled ??= new MultisampledView()).Ensure(width, height))
        {
            _multisampled.Begin();
            DrawScreenCameras(sun, width, height);
            _multisampled.ResolveToWindow();
            return;
        }
        float scale = RenderSettings.RenderScale;
        int viewWidth = Math.Max(1, (int)MathF.Round(width * scale));
        int viewHeight = Math.Max(1, (int)MathF.Round(height * scale));
        bool smooth = RenderSettings.SmoothEdges;
        if ((scale >= 0.999f && !smooth) || !EnsureViewTexture(viewWidth, viewHeight))
        {
            DrawScreenCameras(sun, width, height);
            return;
        }
        Raylib.BeginTextureMode(_view);
        DrawScreenCameras(sun, viewWidth, viewHeight);
        Raylib.EndTextureMode();
        FrameParts.Mark("view");
        var source = new Rectangle(0f, 0f, viewWidth, -viewHeight);
        var target = new Rectangle(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Copied, not blended: the view is the whole picture (its translucent pixels were already mixed in it).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (smooth)
        {
            _edges.Draw(_view.Texture, source, target);
        }
        else
        {
            Raylib.DrawTexturePro(_view.Texture, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        FrameParts.Mark("edges");
    }

    private void DrawScreenCameras(Light? sun, int width, int height)
    {
        foreach (Camera camera in _cameras)
        {
            if (camera.TargetTexture is null)
            {
                DrawCamera(camera, sun, width, height);
            }
        }
    }

    private bool HasScreenCamera()
    {
        foreach (Camera camera in _cameras)
        {
            if (camera.TargetTexture is null)
            {
                return true;
            }
        }
        return false;
    }

    private bool EnsureViewTexture(int width, int height)
    {
        if (_view.Id != 0 && _view.Texture.Width == width && _view.Texture.Height == height)
        {
            return true;
        }
        if (_view.Id != 0)
        {
            Raylib.UnloadRenderTexture(_view);
        }
        _view = Raylib.LoadRenderTexture(width, height);
        if (_view.Id == 0)
        {
            return false;
        }
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>A stable sort (cameras of equal depth keep their order) that allocates nothing; there are only a few.</summary>
    private static void SortByDepth(List<Camera> cameras)
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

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
        _frame++;
        if (_frame % 300 == 0)
        {
            DropStaleBatches();
        }
        foreach (Batch batch in _live)
        {
            batch.Count = 0;
        }
        _live.Clear();
        _singles.Clear();
        List<MeshRenderer> renderers = MeshRenderer.Drawn.Items;
        (Vector3 eye, float focal) = Focal();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh is not { } mesh || r.SharedMaterials.Count == 0 || !r.IsActiveAndEnabled)
            {
                continue;
            }
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            Vector3 centre = Vector3.Transform(mesh.BoundsCenter, world);
            float radius = mesh.BoundsRadius * MathUtil.MaxAxisScale(world);
            float detail = mesh.DetailRadius * MathUtil.MinAxisScale(world);
            float opacity = r.Opacity;
            Core.Color glow = r.Glow;
            if (opacity < 1f || glow.R + glow.G + glow.B > 0f)
            {
                // Faded and glowing renderers skip the batches: they are drawn one by one, the faded ones
                // back to front after the solid world, at the version the main camera would draw.
                if (mesh.Coarse is not null)
                {
                    mesh = mesh.ForPixels(detail * focal / MathF.Max(0.01f, Vector3.Distance(centre, eye)));
                }
                if (opacity > 0.004f && mesh.TriangleCount > 0)
                {
                    _singles.Add(new SingleDraw(r, mesh, RaylibSpace.Model(world), new Vector4(centre, radius), MathF.Min(opacity, 1f)));
                }
                continue;
            }
            Material material = r.SharedMaterials[0];
            var key = new BatchKey(mesh, LookKey.Of(material), r.SceneObject.Layer, r.CastShadows);
            if (!_batches.TryGetValue(key, out Batch? batch))
            {
                batch = new Batch(key);
                _batches.Add(key, batch);
            }
            if (batch.Count == 0)
            {
                _live.Add(batch);
                batch.LastFrame = _frame;
                batch.Look = material;
            }
            batch.Add(Tinted(RaylibSpace.Model(world), material.Color), new Vector4(centre, radius), detail);
        }
    }

    /// <summary>Where the main camera is, and its focal length in pixels of the drawn view: a radius r at distance d covers r × focal / d pixels.</summary>
    private static (Vector3 Eye, float Focal) Focal()
    {
        if (Camera.Main is not { } camera)
        {
            // Without a main camera every mesh is drawn in full.
            return (Vector3.Zero, float.PositiveInfinity);
        }
        return (camera.Transform.Position, camera.FocalPixels(Math.Max(1, Raylib.GetRenderHeight()) * RenderSettings.RenderScale));
    }

    /// <summary>Forgets batches nothing has drawn for a while, so meshes and materials of unloaded scenes are let go.</summary>
    private void DropStaleBatches()
    {
        _stale.Clear();
        foreach (KeyValuePair<BatchKey, Batch> pair in _batches)
        {
            if (_frame - pair.Value.LastFrame > 300)
            {
                _stale.Add(pair.Key);
            }
        }
        foreach (BatchKey key in _stale)
        {
            _batches.Remove(key);
        }
        GpuMeshes.UnloadCollected();
    }

    private void DrawShadowMap(Light sun, Camera main)
    {
        _shadow ??= new ShadowMap();
        if (!_shadow.Ensure(RenderSettings.ShadowMapSize))
        {
            return;
        }
        // Cover the smallest sphere around the slice of the view that shadows reach: a sphere does not
        // change size as the camera turns, and snapped to whole texels its edges do not crawl.
        (Vector3 centre, float radius) = ShadowedSlice(main);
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
        Begin3D(projection, view);
        (Vector3 eye, float focal) = Focal();
        foreach (Batch batch in _live)
        {
            if (batch.Key.CastShadows)
            {
                // Each caster at a version by its size in the main camera's view.
                int visible = CullToLight(batch, centre, inverse, radius, back, eye, focal);
                for (int start = 0; start < visible;)
                {
                    int end = batch.RunEnd(start, visible);
                    DrawBatch(batch.Gpu(batch.LevelAt(start)), batch.Visible, start, end - start, _shadow.Single, _shadow.Instanced);
                    start = end;
                }
            }
        }
        // A faded piece keeps its shadow while it is more there than not; a see-through one lets the light by.
        foreach (SingleDraw single in _singles)
        {
            if (single.Renderer.CastShadows && single.Opacity >= MeshRenderer.OpaqueFrom)
            {
                DrawCalls++;
                Raylib.DrawMesh(GpuMeshes.Get(single.Mesh).Mesh, _shadow.Single, single.Transform);
            }
        }
        Raylib.EndMode3D();
        _shadow.End();
        _shadowsDrawn = true;
    }

    /// <summary>The smallest sphere holding the camera's view from its near plane to the shadow distance.</summary>
    private static (Vector3 Centre, float Radius) ShadowedSlice(Camera camera)
    {
        int width = Math.Max(1, Raylib.GetRenderWidth());
        int height = Math.Max(1, Raylib.GetRenderHeight());
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * width / height;
        float k = tanX * tanX + tanY * tanY;
        float near = MathF.Max(0.01f, camera.NearClip);
        float far = MathF.Max(near + 0.1f, MathF.Min(RenderSettings.ShadowDistance, camera.FarClip));
        // Along the axis, the point as far from the near corners as from the far ones.
        float c = MathF.Min((far + near) * (1f + k) * 0.5f, far);
        float radius = MathF.Sqrt((far - c) * (far - c) + far * far * k);
        return (camera.Transform.Position + camera.Transform.Forward * c, radius);
    }

    /// <summary>
    /// Copies into the batch's visible list the casters inside the light's box, each at the version seen
    /// from <paramref name="eye"/>, grouped by version; how many there are.
    /// </summary>
    private static int CullToLight(Batch batch, Vector3 centre, Quaternion inverse, float radius, float back, Vector3 eye, float focal)
    {
        int visible = 0;
        for (int i = 0; i < batch.Count; i++)
        {
            Vector4 b = batch.Bounds[i];
            Vector3 p = Vector3.Transform(new Vector3(b.X, b.Y, b.Z) - centre, inverse);
            float r = b.W;
            if (MathF.Abs(p.X) > radius + r || MathF.Abs(p.Y) > radius + r || p.Z < -back - r || p.Z > radius * 2f + r)
            {
                continue;
            }
            // One version coarser than the camera draws: a shadow map texel is several pixels wide, so the
            // outline of the coarser version falls within the same texels.
            int seen = batch.Level(i, eye, focal, float.PositiveInfinity);
            int level = Math.Min(seen + 1, batch.Versions.Length - 1);
            if (!batch.Drawable(level))
            {
                level = seen;
            }
            if (batch.Drawable(level))
            {
                batch.Order[visible] = level * Batch.LevelSpan;
                batch.Visible[visible++] = batch.Transforms[i];
            }
        }
        if (batch.Versions.Length > 1 && visible > 1)
        {
            Array.Sort(batch.Order, batch.Visible, 0, visible);
        }
        return visible;
    }

    /// <summary>Like raylib's BeginMode3D, with our own matrices; raylib's EndMode3D ends it.</summary>
    private static void Begin3D(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
    }

    private void DrawCamera(Camera camera, Light? sun, int width, int height)
    {
        Core.Transform t = camera.Transform;
        float aspect = height > 0 ? width / (float)height : 1f;
        switch (camera.Clear)
        {
            case CameraClear.Sky:
                // The sky is painted after the solid world, behind it: only the pixels nothing covers are shaded.
                Raylib.ClearBackground(RaylibSpace.Color(RenderSettings.SkyHorizon));
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(RaylibSpace.Color(camera.BackgroundColor));
                break;
            default:
                break;
        }

        Matrix4x4 projection = RaylibSpace.Perspective(camera.FieldOfView, aspect, MathF.Max(0.01f, camera.NearClip), MathF.Max(camera.NearClip + 0.1f, camera.FarClip));
        Matrix4x4 view = RaylibSpace.View(t.Position, t.Rotation);
        _frustum.Set(camera, aspect);
        foreach (LitShader shader in _lit)
        {
            SetFrameUniforms(shader, camera, sun);
        }

        Begin3D(projection, view);
        _opaque.Clear();
        _blended.Clear();
        // This camera's own focal length picks the versions it draws: a close-up in a small view is as
        // fine as it looks there, whatever the main camera sees.
        float focal = camera.FocalPixels(height);
        foreach (Batch batch in _live)
        {
            if (!camera.DrawsLayer(batch.Key.Layer))
            {
                continue;
            }
            // Past the fog's end a lit thing is all fog colour, so only its outline shows: the coarsest version has it.
            float fogEnd = batch.Key.Look.Fogged ? RenderSettings.FogEnd : float.PositiveInfinity;
            int visible = _frustum.Cull(batch, focal, fogEnd, out float nearest);
            if (visible == 0)
            {
                continue;
            }
            // Nearest first, within a batch (by version, then depth) and between batches: hidden pixels then
            // fail the depth test before they are shaded. A batch goes by its nearest centre, so the ground
            // under all goes last.
            if (visible > 1)
            {
                Array.Sort(batch.Order, batch.Visible, 0, visible);
            }
            if (batch.Key.Look.Blended)
            {
                _blended.Add(new VisibleBatch(batch, visible, 0f));
                continue;
            }
            _opaque.Add(new VisibleBatch(batch, visible, nearest));
        }
        _opaque.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        FrameParts.Mark("clear");
        // The shadow pass gains nothing by it (its triangles go to the rasterizer as the view's framebuffer is bound).
        _sinceHandOver = 0;
        foreach (VisibleBatch v in _opaque)
        {
            DrawVisible(v);
            HandOverWhenDue();
        }
        FrameParts.Mark("opaque");
        if (camera.Clear == CameraClear.Sky)
        {
            _sky.DrawBehind(camera, width, height, aspect);
        }
        FrameParts.Mark("sky");
        // See-through batches write no depth: a soft shadow on the ground must not hide what is drawn after it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (VisibleBatch v in _blended)
        {
            Material look = v.Batch.Look;
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(look.Shader == "additive" ? BlendMode.Additive : BlendMode.Alpha);
            DrawVisible(v);
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        FrameParts.Mark("blended");
        if (_singles.Count > 0)
        {
            DrawSingles(camera);
        }
        FrameParts.Mark("singles");
        _particles.Draw(camera);
        Raylib.EndMode3D();
        FrameParts.Mark("particles");
    }

    /// <summary>
    /// The variants of one look: single and instanced, without and with a texture (a material without one
    /// reads no texture per pixel). A frame without a shadow map draws with the variants that have no
    /// shadow code.
    /// </summary>
    private LitShader[] LitShaders(bool fine, bool shadowed) =>
        _variants[(fine ? 1 : 0) + (shadowed ? 2 : 0)] ??=
        [
            new(instanced: false, fine, textured: false, shadowed),
            new(instanced: true, fine, textured: false, shadowed),
            new(instanced: false, fine, textured: true, shadowed),
            new(instanced: true, fine, textured: true, shadowed),
        ];

    private LitShader Lit(bool instanced, Material look) => _lit[(instanced ? 1 : 0) + (look.Texture is null ? 0 : 2)];

    /// <summary>A batch's instances one camera sees, with the look of its material: one draw per version of the mesh.</summary>
    private void DrawVisible(VisibleBatch v)
    {
        Batch batch = v.Batch;
        Material look = batch.Look;
        Texture2D texture = look.Texture is { } tex ? GpuTextures.Get(tex) : GpuTextures.White;
        LitShader single = Lit(instanced: false, look), instanced = Lit(instanced: true, look);
        for (int start = 0; start < v.Count;)
        {
            int end = batch.RunEnd(start, v.Count);
            if (end - start == 1)
            {
                single.UseLook(look, texture, TintOf(batch.Visible[start]));
            }
            else
            {
                // Each instance brings its colour; the material gives the rest of the look.
                instanced.UseLook(look, texture, Core.Color.White);
            }
            GpuMesh gpu = batch.Gpu(batch.LevelAt(start));
            FrameParts.Drawn(batch.Versions[batch.LevelAt(start)], end - start, batch.Order[start] % Batch.LevelSpan);
            DrawBatch(gpu, batch.Visible, start, end - start, single.Material, instanced.Material);
            start = end;
        }
    }

    /// <summary>
    /// The renderers drawn one by one: the solid glowing ones first, then the see-through pass, farthest
    /// first, blended over the solid world and writing no depth, so a faded piece never hides another
    /// faded piece (or the player) behind it.
    /// </summary>
    private void DrawSingles(Camera camera)
    {
        Vector3 eye = camera.Transform.Position;
        for (int i = 0; i < _singles.Count; i++)
        {
            SingleDraw f = _singles[i];
            // Solid ones sort last-but-first: they go before every faded one.
            float d = f.Opacity >= 1f ? float.MaxValue : Vector3.DistanceSquared(new Vector3(f.Bounds.X, f.Bounds.Y, f.Bounds.Z), eye);
            _singles[i] = f with { Distance = d };
        }
        // Equal distances (the solid ones) keep one mesh together, so they share a draw.
        _singles.Sort(static (a, b) => a.Distance != b.Distance
            ? b.Distance.CompareTo(a.Distance)
            : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Mesh)));
        Rlgl.DrawRenderBatchActive();
        bool depthWrites = true;
        int at = 0;
        while (at < _singles.Count)
        {
            SingleDraw first = _singles[at];
            MeshRenderer r = first.Renderer;
            Material look = r.SharedMaterials[0];
            bool solid = first.Opacity >= 1f;
            // A run of neighbours in the drawing order with the same mesh and look is one instanced draw:
            // the passed pieces of a wall fade together.
            var key = (first.Mesh, LookKey.Of(look), r.Glow, solid, r.SceneObject.Layer);
            int count = 0;
            for (; at < _singles.Count; at++)
            {
                SingleDraw f = _singles[at];
                if ((f.Mesh, LookKey.Of(f.Renderer.SharedMaterials[0]), f.Renderer.Glow, f.Opacity >= 1f, f.Renderer.SceneObject.Layer) != key)
                {
                    break;
                }
                if (camera.DrawsLayer(f.Renderer.SceneObject.Layer) && _frustum.Sees(f.Bounds))
                {
                    if (count == _run.Length)
                    {
                        Array.Resize(ref _run, count * 2);
                    }
                    Core.Color color = f.Renderer.SharedMaterials[0].Color;
                    _run[count++] = Tinted(f.Transform, color with { A = color.A * f.Opacity });
                }
            }
            if (count == 0)
            {
                continue;
            }
            if (depthWrites && !solid)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                depthWrites = false;
            }
            Texture2D texture = look.Texture is { } tex ? GpuTextures.Get(tex) : GpuTextures.White;
            if (!solid || key.Item2.Blended)
            {
                Rlgl.SetBlendMode(look.Shader == "additive" ? BlendMode.Additive : BlendMode.Alpha);
            }
            DrawRun(GpuMeshes.Get(first.Mesh).Mesh, look, texture, r.Glow, count);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws the first <paramref name="count"/> tinted matrices of <see cref="_run"/> in one call.</summary>
    private unsafe void DrawRun(Raylib_cs.Mesh mesh, Material look, Texture2D texture, Core.Color glow, int count)
    {
        DrawCalls++;
        // DrawMesh and DrawMeshInstanced draw at once (they are not batched), so nothing needs flushing between them.
        if (count == 1)
        {
            LitShader single = Lit(instanced: false, look);
            single.UseLook(look, texture, TintOf(_run[0]), glow);
            Raylib.DrawMesh(mesh, single.Material, Untinted(_run[0]));
            return;
        }
        LitShader instanced = Lit(instanced: true, look);
        instanced.UseLook(look, texture, Core.Color.White, glow);
        fixed (Matrix4x4* first = _run)
        {
            Raylib.DrawMeshInstanced(mesh, instanced.Material, first, count);
        }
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
        if (shader.Shadowed)
        {
            float softness = sun?.ShadowSoftness ?? 0.5f;
            float strength = sun?.ShadowStrength ?? 0.75f;
            shader.Set(shader.ShadowParams, new Vector4(1f, 1f / _shadow!.Size, softness, strength));
            Raylib.SetShaderValueMatrix(shader.Shader, shader.LightVP, _lightViewProjection);
            shader.UseShadowMap(_shadow.Depth);
        }
    }

    /// <summary>
    /// Under software OpenGL this thread prepares the triangles and the rasterizer's threads shade them
    /// only once they are handed over: handing them over every few thousand as a pass draws lets the
    /// nearest things be shaded while the rest are still being prepared, instead of all at the present.
    /// </summary>
    private void HandOverWhenDue()
    {
        if (_sinceHandOver >= HandOverTriangles)
        {
            OpenGl.Flush();
            _sinceHandOver = 0;
        }
    }

    /// <summary>Draws <paramref name="count"/> tinted matrices from <paramref name="start"/> of one mesh, instanced when more than one.</summary>
    private unsafe void DrawBatch(GpuMesh gpu, Matrix4x4[] transforms, int start, int count, Raylib_cs.Material single, Raylib_cs.Material instanced)
    {
        DrawCalls++;
        _sinceHandOver += gpu.Mesh.TriangleCount * count;
        if (count == 1)
        {
            Raylib.DrawMesh(gpu.Mesh, single, Untinted(transforms[start]));
            return;
        }
        fixed (Matrix4x4* first = &transforms[start])
        {
            Raylib.DrawMeshInstanced(gpu.Mesh, instanced, first, count);
        }
    }

    /// <summary>A camera's view volume, for dropping what it cannot see before drawing.</summary>
    private struct Frustum
    {
        private Vector3 _position;
        private Quaternion _inverse;
        private Vector2 _sideX, _sideY;
        private float _near, _far;

        public void Set(Camera camera, float aspect)
        {
            _position = camera.Transform.Position;
            _inverse = Quaternion.Inverse(camera.Transform.Rotation);
            float tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float angleX = MathF.Atan(tanY * aspect);
            float angleY = MathF.Atan(tanY);
            _sideX = new Vector2(MathF.Cos(angleX), MathF.Sin(angleX));
            _sideY = new Vector2(MathF.Cos(angleY), MathF.Sin(angleY));
            _near = camera.NearClip;
            _far = camera.FarClip;
        }

        /// <summary>
        /// Copies the transforms inside the view into the batch's visible list, each with its version and
        /// depth as its order (those of no triangles left out); how many there are, and how far ahead the
        /// nearest is.
        /// </summary>
        public readonly int Cull(Batch batch, float focal, float fogEnd, out float nearest)
        {
            int visible = 0;
            nearest = float.MaxValue;
            for (int i = 0; i < batch.Count; i++)
            {
                if (Sees(batch.Bounds[i], out float depth))
                {
                    int level = batch.Level(i, _position, focal, fogEnd);
                    if (!batch.Drawable(level))
                    {
                        continue;
                    }
                    nearest = MathF.Min(nearest, depth);
                    batch.Order[visible] = level * Batch.LevelSpan + Math.Clamp(depth, 0f, Batch.LevelSpan - 1f);
                    batch.Visible[visible++] = batch.Transforms[i];
                }
            }
            return visible;
        }

        /// <summary>Whether a bounding sphere (centre, radius) reaches into the view.</summary>
        public readonly bool Sees(Vector4 b) => Sees(b, out _);

        /// <summary>Whether the sphere <paramref name="b"/> (centre, radius) is in view, and how far ahead its centre is.</summary>
        public readonly bool Sees(Vector4 b, out float depth)
        {
            Vector3 p = Vector3.Transform(new Vector3(b.X, b.Y, b.Z) - _position, _inverse);
            float r = b.W;
            depth = p.Z;
            return !(p.Z + r < _near || p.Z - r > _far
                || MathF.Abs(p.X) * _sideX.X - p.Z * _sideX.Y > r
                || MathF.Abs(p.Y) * _sideY.X - p.Z * _sideY.Y > r);
        }
    }

    public override void Dispose()
    {
        foreach (LitShader[]? variants in _variants)
        {
            foreach (LitShader shader in variants ?? [])
            {
                shader.Unload();
            }
        }
        FrameParts.Print();
        _shadow?.Unload();
        _multisampled?.Unload();
        if (_view.Id != 0)
        {
            Raylib.UnloadRenderTexture(_view);
            _view = default;
        }
        _sky.Unload();
        _edges.Unload();
        _particles.Unload();
        GpuMeshes.Forget();
        base.Dispose();
    }

    /// <summary>One faded or glowing renderer of this frame, with its raylib model matrix, bounding sphere and distance to the camera drawn from.</summary>
    private readonly record struct SingleDraw(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 Transform, Vector4 Bounds, float Opacity, float Distance = 0f);

    /// <summary>A batch with how many of its instances a camera sees and how far ahead the nearest of them is.</summary>
    private readonly record struct VisibleBatch(Batch Batch, int Count, float Nearest);

    /// <summary>
    /// A raylib model matrix carrying a colour in its bottom row, which an affine transform leaves at
    /// (0, 0, 0, 1): the instanced shaders read it and put the row back. So renderers of one mesh whose
    /// materials differ only in colour share one instanced draw.
    /// </summary>
    private static Matrix4x4 Tinted(Matrix4x4 model, Core.Color color)
    {
        model.M41 = color.R;
        model.M42 = color.G;
        model.M43 = color.B;
        model.M44 = color.A;
        return model;
    }

    private static Core.Color TintOf(in Matrix4x4 tinted) => new(tinted.M41, tinted.M42, tinted.M43, tinted.M44);

    private static Matrix4x4 Untinted(Matrix4x4 tinted)
    {
        tinted.M41 = 0f;
        tinted.M42 = 0f;
        tinted.M43 = 0f;
        tinted.M44 = 1f;
        return tinted;
    }

    /// <summary>What of a material's look a batch shares; the colour rides with each instance.</summary>
    private readonly record struct LookKey(Texture? Texture, string Shader, float Gloss, Core.Color Emission, bool Blended)
    {
        public static LookKey Of(Material m) => new(m.Texture, m.Shader, m.Gloss, m.Emission, m.Color.A < 0.999f || m.Shader == "additive");

        /// <summary>Whether the fog covers it (the lit looks do; unlit and additive ones shine through).</summary>
        public bool Fogged => Shader is not ("unlit" or "additive");
    }

    private readonly record struct BatchKey(Mesh Mesh, LookKey Look, int Layer, bool CastShadows);

    private sealed class Batch
    {
        /// <summary>Order values of one version span this much: a version's draws come before the next's, each nearest first.</summary>
        public const float LevelSpan = 100000f;

        public readonly BatchKey Key;

        /// <summary>The mesh and its coarse versions, finest first.</summary>
        public readonly Mesh[] Versions;

        private readonly GpuMesh?[] _gpu;

        public Batch(BatchKey key)
        {
            Key = key;
            Versions = new Mesh[key.Mesh.CoarseCount + 1];
            for (int i = 0; i < Versions.Length; i++)
            {
                Versions[i] = key.Mesh.Version(i);
            }
            _gpu = new GpuMesh?[Versions.Length];
        }

        /// <summary>This frame's first member's material: everything of the look but the colour.</summary>
        public Material Look = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];

        /// <summary>World-space bounding spheres (centre, radius) at the same index as <see cref="Transforms"/>.</summary>
        public Vector4[] Bounds = new Vector4[16];

        /// <summary>Each instance's detail radius in world space (<see cref="Mesh.DetailRadius"/> along its thinnest scaled axis).</summary>
        public float[] Detail = new float[16];

        /// <summary>The transforms one camera (or the light) draws, grouped by version.</summary>
        public Matrix4x4[] Visible = new Matrix4x4[16];

        /// <summary>The drawing order of each of <see cref="Visible"/>: its version times <see cref="LevelSpan"/>, plus how far in front of the camera it is.</summary>
        public float[] Order = new float[16];

        public int Count;

        /// <summary>The last frame anything was drawn with it.</summary>
        public long LastFrame;

        public GpuMesh Gpu(int level) => _gpu[level] ??= GpuMeshes.Get(Versions[level]);

        public bool Drawable(int level) => Versions[level].TriangleCount > 0;

        /// <summary>The version instance <paramref name="i"/> is drawn at from <paramref name="eye"/>, by its size on screen.</summary>
        public int Level(int i, Vector3 eye, float focal, float fogEnd)
        {
            if (Versions.Length == 1)
            {
                return 0;
            }
            Vector4 b = Bounds[i];
            return Key.Mesh.LevelSeen(Detail[i], b.W, Vector3.Distance(new Vector3(b.X, b.Y, b.Z), eye), focal, fogEnd);
        }

        /// <summary>The version of visible instance <paramref name="at"/>.</summary>
        public int LevelAt(int at) => (int)(Order[at] / LevelSpan);

        /// <summary>Where the run of visible instances of one version that starts at <paramref name="start"/> ends.</summary>
        public int RunEnd(int start, int count)
        {
            int level = LevelAt(start);
            int end = start + 1;
            while (end < count && LevelAt(end) == level)
            {
                end++;
            }
            return end;
        }

        public void Add(in Matrix4x4 transform, Vector4 bounds, float detail)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Bounds, Count * 2);
                Array.Resize(ref Detail, Count * 2);
                Array.Resize(ref Visible, Count * 2);
                Array.Resize(ref Order, Count * 2);
            }
            Bounds[Count] = bounds;
            Detail[Count] = detail;
            Transforms[Count++] = transform;
        }
    }
}
