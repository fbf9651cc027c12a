/*
 * Times one engine frame for each pairing of element count and output mode. Setup prepares either
 * a real window with its own engine or a headless host, loads the scene that Build makes and runs
 * one frame; Frame is then the measured body, and Cleanup takes the engine and the window down.
 * The _window flag, set in Setup, tells the other two which of the paths they are on. Build is
 * also what UiDrawRatio loads, so a change to the cards changes the numbers of both benchmarks.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Input;
using Drillway.Platform.UI;
using Raylib = Raylib_cs.Raylib;

namespace Drillway.Bench.UI;

/// <summary>
/// The per-frame cost of a UI of 200 elements (panels, texts, buttons, a slider, a toggle) against the
/// same frame with no UI. Headless: layout and hit-testing. Submitted: the same under a real window
/// (needs a display; run under xvfb-run), drawing every graphic through OpenGL with the rasteriser
/// switched off, which is the engine's and the driver's share of the frame. Drawn: the whole frame,
/// pixels included; on a machine with software OpenGL the pixels are the processor's work too.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    public enum Output
    {
        Headless,
        Submitted,
        Drawn,
    }

    private const uint RasterizerDiscard = 0x8C89;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glEnable(uint capability);

    /// <summary>
    /// Set in Setup on both paths: made directly for a window, taken from _host when headless.
    /// </summary>
    private Engine _engine = null!;
    private HeadlessHost? _host;
    private bool _window;

    /// <summary>
    /// Zero builds an empty scene and gives the cost to subtract from the 200-element case.
    /// </summary>
    [Params(0, 200)]
    public int Elements { get; set; }

    [Params(Output.Headless, Output.Submitted, Output.Drawn)]
    public Output Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        if (Mode != Output.Headless)
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is null)
            {
                throw new InvalidOperationException("The drawn case needs a display: run under xvfb-run.");
            }
            Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Raylib.InitWindow(540, 960, "ui bench");
            Raylib.SetTargetFPS(0);
            if (Mode == Output.Submitted)
            {
                // Has to follow InitWindow, which creates the OpenGL context this call acts on.
                glEnable(RasterizerDiscard);
            }
            _window = true;
            _engine = new Engine();
            _engine.AddModule(new InputModule(new ScriptedInput { ScreenWidth = 540, ScreenHeight = 960 }));
            _engine.AddModule(new UIModule(draw: true));
        }
        else
        {
            _host = new HeadlessHost();
            _engine = _host.Engine;
        }
        _engine.Scenes.Register("Bench", () => Build(Elements));
        _engine.Scenes.LoadNow("Bench");
        // Runs one frame here so that first-frame work, such as the first layout, stays out of the
        // measurements.
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine goes first, while the window and its OpenGL context are still open.
        _engine.Dispose();
        if (_window)
        {
            Raylib.CloseWindow();
        }
    }

    [Benchmark]
    public void Frame()
    {
        if (_window)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 40, 48, 255));
            _engine.Frame(1f / 60f);
            Raylib.EndDrawing();
        }
        else
        {
            _engine.Frame(1f / 60f);
        }
    }

    /// <summary>Rows of cards: a panel, an icon, a label and a button with its caption (5 elements each).</summary>
    internal static void Build(int elements)
    {
        // Returns before the canvas is made, so the empty case has no UI objects from here at all.
        if (elements == 0)
        {
            return;
        }
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        int made = 0;
        // The count includes the panel and is tested again before each part, so the last card may
        // be cut short: 200 elements make 40 full cards, while 7 make one full card and a second
        // with only its panel and icon.
        for (int card = 0; made < elements; card++)
        {
            // Four cards to a row, 260 apart across and 180 down. Card 5 is column 1, row 1, at
            // (30 + 260, 1800 - 180) = (290, 1620). At 240 by 160 each card leaves a gap of 20
            // both ways, and PlainUiProgram's grouping by texture depends on the cards not
            // overlapping.
            RectTransform panel = Rect(canvas, new Vector2(30 + card % 4 * 260, 1800 - card / 4 * 180), new Vector2(240, 160));
            Image bg = panel.SceneObject.AddComponent<Image>();
            bg.Sprite = Drillway.Platform.Content.Assets.Get<Sprite>("RoundedPanel");
            bg.Color = new Color(0.2f, 0.3f, 0.6f, 0.9f);
            made++;
            (string Kind, Vector2 Pos, Vector2 Size)[] parts =
            [
                ("icon", new(10, 90), new(60, 60)),
                ("label", new(80, 90), new(150, 60)),
                ("button", new(20, 10), new(200, 70)),
                ("caption", new(20, 10), new(200, 70)),
            ];
            foreach (var (kind, pos, size) in parts)
            {
                if (made == elements)
                {
                    break;
                }
                RectTransform r = Rect(panel.SceneObject, pos, size);
                switch (kind)
                {
                    case "icon":
                        Image icon = r.SceneObject.AddComponent<Image>();
                        icon.Sprite = Drillway.Platform.Content.Assets.Get<Sprite>("Coin");
                        // Even cards get the radial fill and odd ones a whole icon, so both
                        // drawing paths are exercised; 40 cards give 20 of each.
                        icon.Filled = card % 2 == 0;
                        icon.FillMethod = FillMethod.Radial;
                        icon.FillAmount = 0.7f;
                        break;
                    case "label":
                        Text t = r.SceneObject.AddComponent<Text>();
                        t.Value = $"Item {card}";
                        t.FontSize = 36;
                        break;
                    case "button":
                        Image b = r.SceneObject.AddComponent<Image>();
                        b.Sprite = Drillway.Platform.Content.Assets.Get<Sprite>("Pill");
                        b.Color = new Color(0.3f, 0.8f, 0.4f);
                        // Sits on the same object as its image, so the pair counts as one element.
                        // The caption is a later sibling with the same position and size, not a
                        // child of the button.
                        r.SceneObject.AddComponent<Button>();
                        break;
                    default:
                        Text c = r.SceneObject.AddComponent<Text>();
                        c.Value = "Buy 250";
                        c.FontSize = 32;
                        break;
                }
                made++;
            }
        }
    }

    /// <summary>
    /// Makes a child whose anchors and pivot are all zero, so position is an offset from the
    /// parent's zero corner and size is the full size, whatever size the parent has.
    /// </summary>
    private static RectTransform Rect(SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject("r");
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        RectTransform r = o.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }
}
