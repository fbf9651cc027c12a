/*
 * Assembles a complete showcase scene from code: sky and fog, camera, sun, materials, placed
 * meshes, particle effects and finally the control panel. Build runs once from top to bottom, and
 * most solid objects go through Place, which creates an object with a mesh and a material at a
 * given position. Movement comes from DemoSpinner components, which turn the drill and the coins
 * each frame, and from the looping particle effects. The sun's light is handed to DemoPanel at the
 * end, so its controls act on this scene.
 */
using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Demo;

/// <summary>
/// A small lit scene for judging the desktop host before the game's levels exist: a stretch of track,
/// a wall of wood, stone and metal blocks, props, a runner, shadows and a looping spark burst.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Build()
    {
        RenderSettings.Ambient = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.SkyTop = new Color(0.28f, 0.55f, 0.95f);
        RenderSettings.SkyHorizon = new Color(0.86f, 0.92f, 1f);
        // Matches the sky's horizon colour, so distant ground fades into the sky without a visible
        // seam. Change the two together.
        RenderSettings.FogColor = new Color(0.86f, 0.92f, 1f);
        // The wall stands about 19 from the camera, so it stays clear of the fog.
        RenderSettings.FogStart = 25f;
        RenderSettings.FogEnd = 110f;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        // The aim point lies 7.7 below and 15.5 ahead of the camera, a downward tilt of about 26
        // degrees.
        camera.Transform.Position = new Vector3(0f, 7.5f, -9f);
        // Looking a little low keeps the wall and the runner above the panel.
        camera.Transform.LookAt(new Vector3(0f, -0.2f, 6.5f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.85f;

        // Some materials serve several things: stone also colours the rocks, edge the ball and
        // metal the drill. A new colour here shows in all those places.
        Material grass = Materials.Register("Demo/Grass", new Color(0.36f, 0.72f, 0.3f), 0.05f);
        Material track = Materials.Register("Demo/Track", new Color(0.86f, 0.76f, 0.62f), 0.1f);
        Material edge = Materials.Register("Demo/Edge", new Color(0.98f, 0.55f, 0.25f), 0.4f);
        Material wood = Materials.Register("Demo/Wood", new Color(0.85f, 0.5f, 0.2f), 0.15f);
        Material stone = Materials.Register("Demo/Stone", new Color(0.55f, 0.56f, 0.62f), 0.1f);
        Material metal = Materials.Register("Demo/Metal", new Color(0.35f, 0.55f, 0.8f), 0.9f);
        Material body = Materials.Register("Demo/Body", new Color(0.98f, 0.78f, 0.2f), 0.5f);
        Material leaves = Materials.Register("Demo/Leaves", new Color(0.25f, 0.6f, 0.35f), 0.1f);
        Material trunk = Materials.Register("Demo/Trunk", new Color(0.5f, 0.34f, 0.22f), 0.05f);
        Material coin = Materials.Register("Demo/Coin", new Color(1f, 0.82f, 0.15f), 1f);
        coin.Emission = new Color(0.25f, 0.18f, 0f);

        Mesh box = Assets.Get<Mesh>("Box");
        Mesh rounded = Assets.Get<Mesh>("RoundedBox");
        Place("Ground", Assets.Get<Mesh>("Plane"), grass, new Vector3(0f, 0f, 100f), new Vector3(300f, 1f, 400f));
        Place("Track", rounded, track, new Vector3(0f, -0.2f, 40f), new Vector3(6f, 0.5f, 120f));
        // The step of 2 skips zero, so the body runs for -1 and 1 and puts one edge on each side.
        for (int side = -1; side <= 1; side += 2)
        {
            Place("Edge", rounded, edge, new Vector3(side * 3.2f, 0.05f, 40f), new Vector3(0.4f, 0.5f, 120f));
        }

        // A wall of blocks across the track, three rows, materials mixed like a level's.
        Material[] kinds = [wood, stone, metal];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                // Each row starts two kinds further on, so no block sits on one of its own kind:
                // the bottom row begins wood, stone, metal, the next metal, wood, stone.
                Material kind = kinds[(row * 2 + col) % 3];
                // Five columns, 1.2 apart, run from -2.4 to 2.4, centred on the track. The rows'
                // centres are at heights 0.6, 1.7 and 2.8.
                var position = new Vector3(-2.4f + col * 1.2f, 0.6f + row * 1.1f, 9f);
                Place("Piece", rounded, kind, position, new Vector3(1.1f, 1f, 1f));
            }
        }

        // The runner: a capsule body with a drill cone in front.
        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(0f, 0f, 2f);
        Place("Body", Assets.Get<Mesh>("Capsule"), body, new Vector3(0f, 1f, 2f), new Vector3(0.8f, 0.5f, 0.8f)).Transform.SetParent(runner.Transform);
        // The drill is placed in world coordinates and is not a child of the runner, so a change
        // to the runner's position has to be repeated here.
        SceneObject drill = Place("Drill", Assets.Get<Mesh>("Cone"), metal, new Vector3(0.45f, 1.1f, 2.75f), new Vector3(0.35f, 0.9f, 0.35f));
        // Tips the cone's upright axis forward along the track. The spinner turns about local
        // axes, so its Y rate then rolls the drill about its own length, one and a half turns a
        // second.
        drill.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        drill.AddComponent<DemoSpinner>().DegreesPerSecond = new Vector3(0f, 540f, 0f);

        // Coins along the track, spinning.
        for (int i = 0; i < 6; i++)
        {
            var spin = new SceneObject("Coin");
            // Even coins go left and odd ones right, and the integer division puts them in pairs:
            // coin 5 gives 5 / 2 = 2, so it lies at 1.5 across and 4.5 + 2.8 = 7.3 along, still
            // before the wall at 9.
            spin.Transform.Position = new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0.9f, 4.5f + i / 2 * 1.4f);
            // Each coin starts 25 degrees ahead of the last, and since they turn at one rate they
            // keep that stagger.
            spin.Transform.EulerAngles = new Vector3(0f, i * 25f, 0f);
            spin.AddComponent<DemoSpinner>().DegreesPerSecond = new Vector3(0f, 120f, 0f);
            // The spin is on the parent and the tilt on this child. The cylinder lies on its side
            // while the parent turns about the upright axis; spinning the cylinder about its own
            // axis would hardly show.
            SceneObject face = Place("Face", Assets.Get<Mesh>("Cylinder"), coin, spin.Transform.Position, new Vector3(0.6f, 0.12f, 0.6f));
            face.Transform.SetParent(spin.Transform);
            face.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }

        // Trees and rocks on both sides.
        Mesh cone = Assets.Get<Mesh>("Cone");
        Mesh cylinder = Assets.Get<Mesh>("Cylinder");
        Mesh sphere = Assets.Get<Mesh>("Sphere");
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = -2f + i * 4.5f;
            // The multiply and remainder scatter the trees without random numbers, so the layout
            // is the same on every run. For i = 3, 111 % 5 = 1 gives 6.8 from the centre, and 39 %
            // 4 = 3 gives a height of 3.7.
            float x = side * (6f + (i * 37 % 5) * 0.8f);
            float height = 2.2f + (i * 13 % 4) * 0.5f;
            Place("Trunk", cylinder, trunk, new Vector3(x, 0.5f, z), new Vector3(0.35f, 1f, 0.35f));
            // Raising the centre by half the height keeps the foot of each tree at the same level
            // however tall it is.
            Place("Tree", cone, leaves, new Vector3(x, 1f + height * 0.5f, z), new Vector3(1.8f, height, 1.8f));
            // The minus sign puts the rock across the track from its tree, and a little nearer the
            // middle.
            Place("Rock", sphere, stone, new Vector3(-x * 0.8f, 0.2f, z + 2f), new Vector3(1.1f, 0.7f, 0.9f));
        }
        Place("Ball", sphere, edge, new Vector3(-1.8f, 0.6f, 5.5f), new Vector3(1.2f));

        // Sparks where the drill meets the wall, burst after burst.
        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(0.45f, 1.2f, 8.3f);
        // Aims 1.8 up and 2.3 back towards the camera, away from the wall.
        sparks.Transform.LookAt(new Vector3(0.45f, 3f, 6f));
        ParticleEffect effect = sparks.AddComponent<ParticleEffect>();
        effect.Burst = 60;
        effect.RateOverTime = 40f;
        effect.Looping = true;
        effect.Duration = 1.2f;
        // Shorter than the 1.2 second round, so one burst's sparks are gone before the next burst.
        effect.Lifetime = 0.9f;
        effect.Speed = 6f;
        effect.ConeAngle = 45f;
        effect.Gravity = 1.2f;
        effect.StartSize = 0.28f;
        effect.EndSize = 0.06f;
        effect.StartColor = new Color(1f, 0.85f, 0.35f);
        effect.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        effect.Additive = true;
        effect.Play();

        var dust = new SceneObject("Dust");
        // Keeping no world pose lets the dust take the sparks' position and tilt.
        dust.Transform.SetParent(sparks.Transform, keepWorldPose: false);
        ParticleEffect puff = dust.AddComponent<ParticleEffect>();
        puff.Burst = 12;
        puff.Looping = true;
        puff.Duration = 1.2f;
        puff.Lifetime = 1.4f;
        puff.Speed = 1.5f;
        puff.ConeAngle = 70f;
        // The sign is opposite to the sparks' gravity, so the dust drifts up while they fall.
        puff.Gravity = -0.05f;
        puff.Drag = 0.8f;
        puff.StartSize = 0.5f;
        puff.EndSize = 1.1f;
        puff.StartColor = new Color(0.85f, 0.75f, 0.6f, 0.55f);
        puff.EndColor = new Color(0.9f, 0.85f, 0.8f, 0f);
        // The sparks were started before the dust became their child, so the dust needs a start of
        // its own.
        puff.Play(withChildren: false);

        DemoPanel.Build(light);
    }

    /// <summary>
    /// The object is made without a parent, so the position is in world space; callers attach it to
    /// something afterwards if they need to.
    /// </summary>
    private static SceneObject Place(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }
}

/// <summary>Turns its object at a steady rate (degrees per second about each local axis).</summary>
internal sealed class DemoSpinner : Component
{
    public Vector3 DegreesPerSecond;

    /// <summary>
    /// Scaling by the frame time makes the speed independent of the frame rate: 540 degrees a
    /// second is 9 degrees in a frame of 1/60 second.
    /// </summary>
    protected override void OnFrame() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
