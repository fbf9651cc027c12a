/*
 * Builds a bare test world: a headless host whose engine holds one empty scene, filled by tests
 * through static helpers that create objects and wall pieces. Warnings and infos logged after
 * construction are kept in two lists, so a test can step frames and then assert on them. Dispose
 * must run after each use, because the log handler is attached to a static event.
 */
using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Physics;

namespace Drillway.Tests.Run;

/// <summary>A fresh headless engine with an empty scene, and helpers to build run objects in code.</summary>
public sealed class RunWorld : IDisposable
{
    public RunWorld()
    {
        Log.ToConsole = false;
        Host = new HeadlessHost();
        Engine.Scenes.Register("Empty", () => { });
        Engine.Scenes.LoadNow("Empty");
        // Attached after the scene has loaded, so messages from engine start-up and that load stay
        // out of the lists.
        Log.Written += Record;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public List<string> Warnings { get; } = [];

    public List<string> Infos { get; } = [];

    public void Step(int frames = 1) => Host.Run(frames);

    public static SceneObject Object(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        // Set after parenting, so the parent is already in place when the position is applied.
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A kinematic piece of a material with a box collider, under <paramref name="wall"/> when given.</summary>
    public static WallPiece Piece(Vector3 position, float hardness, string tag = "stone", SceneObject? wall = null, bool withBody = true)
    {
        SceneObject o = Object("Piece", position, wall);
        o.Tag = tag;
        o.AddComponent<BoxCollider>();
        if (withBody)
        {
            o.AddComponent<Rigidbody>().IsKinematic = true;
        }
        WallPiece piece = o.AddComponent<WallPiece>();
        piece.Hardness = hardness;
        return piece;
    }

    private void Record(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            Warnings.Add(message);
        }
        else if (level == LogLevel.Info)
        {
            Infos.Add(message);
        }
    }

    public void Dispose()
    {
        // Without this the static event would keep this world alive and go on filling its lists.
        Log.Written -= Record;
        Host.Dispose();
    }
}
