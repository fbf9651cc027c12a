/*
 * Turns the particles of the listed effects into textured quads through rlgl's immediate mode,
 * inside the 3D view RenderModule has set up. Draw makes the shared dot texture if needed, changes
 * the depth and culling state, and runs DrawAll once per blend mode. It comes after the solid
 * world, whose depth still hides particles behind it. Unload needs the window still open.
 */
using System.Numerics;
using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>Draws every live particle as a soft round billboard facing the camera: blended ones first, then additive.</summary>
internal sealed class ParticleDrawer
{
    /// <summary>
    /// Id 0 means not made yet; the first Draw that finds an effect makes it.
    /// </summary>
    private Texture2D _dot;

    public void Draw(Camera camera)
    {
        List<ParticleEffect> effects = ParticleEffect.Drawn.Items;
        if (effects.Count == 0)
        {
            return;
        }
        if (_dot.Id == 0)
        {
            // White all the way out, only the alpha falling: fading to transparent black would give
            // every blended particle a dark rim, and grit and splinters would read as soot.
            Image image = Raylib.GenImageGradientRadial(64, 64, 0.15f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
            _dot = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref _dot);
            Raylib.SetTextureFilter(_dot, TextureFilter.Trilinear);
        }
        // The camera's own axes, mirrored into raylib space, span each quad, so it faces the view
        // whatever way the camera turns.
        Vector3 right = RaylibSpace.Point(camera.Transform.Right);
        Vector3 up = RaylibSpace.Point(camera.Transform.Up);
        // Geometry queued earlier must go out before the state changes, or it would be drawn
        // without depth writes too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawAll(effects, camera, right, up, additive: false);
        DrawAll(effects, camera, right, up, additive: true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawAll(List<ParticleEffect> effects, Camera camera, Vector3 right, Vector3 up, bool additive)
    {
        // Set at the first effect that qualifies, so a pass with none touches no render state.
        bool begun = false;
        for (int e = 0; e < effects.Count; e++)
        {
            ParticleEffect effect = effects[e];
            if (effect.Additive != additive || effect.ParticleCount == 0 || !camera.DrawsLayer(effect.SceneObject.Layer))
            {
                continue;
            }
            if (!begun)
            {
                Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                Rlgl.SetTexture(_dot.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            for (int i = 0; i < effect.ParticleCount; i++)
            {
                effect.GetParticle(i, out Vector3 position, out float size, out Core.Color color);
                Vector3 c = RaylibSpace.Point(position);
                // The size is the full width: 0.4 gives half-axes of 0.2, and corners 0.4 apart.
                Vector3 r = right * (size * 0.5f);
                Vector3 u = up * (size * 0.5f);
                // Flushes when four more vertices would not fit; asked before the first corner so
                // that no quad is split.
                Rlgl.CheckRenderBatchLimit(4);
                Raylib_cs.Color tint = RaylibSpace.Color(color);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                Vertex(c - r - u, 0f, 1f);
                Vertex(c + r - u, 1f, 1f);
                Vertex(c + r + u, 1f, 0f);
                Vertex(c - r + u, 0f, 0f);
            }
        }
        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Sends the quads while this pass's blending and Draw's depth and culling settings
            // still hold.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // Must precede the position, since Vertex3f stores the current texture coordinate and
        // colour with the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Unload()
    {
        if (_dot.Id != 0)
        {
            Raylib.UnloadTexture(_dot);
            // Clearing the id makes a second Unload do nothing.
            _dot = default;
        }
    }
}
