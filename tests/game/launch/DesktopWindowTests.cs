namespace Drillway.Tests.Launch;

/// <summary>The game in a real window: no display, a display without OpenGL, a picture, a click.</summary>
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        (int code, _, string error) = GameProcess.Run("dotnet", [GameProcess.GameDll, "--level", "Demo", "--frames", "5", "--data-dir", _dir],
            start => start.Environment.Remove("DISPLAY"));
        Assert.Equal(1, code);
        string[] lines = error.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
    }

    [NeedsVirtualDisplayFact]
    public void A_display_without_OpenGL_gives_one_line_and_exit_1_not_a_crash()
    {
        string[] args = ["-a", "-s", "-screen 0 1280x1024x24 -extension GLX", "dotnet", GameProcess.GameDll, "--level", "Demo", "--frames", "5", "--data-dir", _dir];
        (int code, _, string error) = GameProcess.RunUnderX(args);
        // xvfb-run itself now and then ends with a code of its own (5) after the game has exited 1.
        for (int again = 0; again < 2 && code != 1; again++)
        {
            (code, _, error) = GameProcess.RunUnderX(args);
        }
        Assert.True(code == 1, $"exit {code}: {error}");
        Assert.Contains("drillway: no OpenGL", error.TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
    }

    [NeedsVirtualDisplayFact]
    public void The_demo_opens_a_real_window_and_leaves_a_lit_picture()
    {
        string shot = Path.Combine(_dir, "demo.png");
        (int code, string output, string error) = GameProcess.RunUnderX(
            ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", GameProcess.GameDll, "--level", "Demo", "--frames", "40", "--screenshot", shot, "--data-dir", _dir]);
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.True(File.Exists(shot), "the screenshot was saved");
        // No sound card under the virtual display: the audio start-up is logged once, not sprayed on standard error.
        Assert.DoesNotContain("ALSA lib", error, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO:", error + output, StringComparison.Ordinal);

        // Portrait, and not one flat colour: lit shapes, sky and ground differ a lot.
        (int width, int height, byte[] rgb) = GameProcess.ReadPicture(shot);
        Assert.True(height > width, $"portrait window, got {width} x {height}");
        double sum = 0, sumSquares = 0;
        int pixels = width * height;
        for (int i = 0; i < pixels; i++)
        {
            double grey = (0.3 * rgb[i * 3] + 0.59 * rgb[i * 3 + 1] + 0.11 * rgb[i * 3 + 2]) / 255.0;
            sum += grey;
            sumSquares += grey * grey;
        }
        double mean = sum / pixels;
        double deviation = Math.Sqrt(Math.Max(0, sumSquares / pixels - mean * mean));
        Assert.InRange(mean, 0.15, 0.95);
        Assert.True(deviation > 0.05, $"the picture varies (standard deviation {deviation:0.000})");
    }

    [NeedsVirtualDisplayFact]
    public void A_click_in_the_real_window_switches_the_demo_toggle_off()
    {
        // Software drawing under load can take a tenth of a second a frame: the press is held long enough for frames to see it.
        // On a 1280 x 1024 screen the window is 506 pixels wide and about 900 tall; the shadows toggle's box sits near (290, 730).
        string shot = Path.Combine(_dir, "clicked.png");
        string script = $$"""
            dotnet "{{GameProcess.GameDll}}" --level Demo --frames 420 --screenshot "{{shot}}" --data-dir "{{_dir}}" >/dev/null 2>"{{_dir}}/game.err" &
            game=$!
            for i in $(seq 1 100); do w=$(xdotool search --name '^Drillway$' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.2; done
            sleep 2
            xdotool mousemove --window "$w" 290 730; sleep 0.4
            xdotool mousedown 1; sleep 0.4; xdotool mouseup 1
            wait $game
            """;
        (int code, _, string error) = GameProcess.RunUnderX(["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script]);
        string said = File.Exists(Path.Combine(_dir, "game.err")) ? File.ReadAllText(Path.Combine(_dir, "game.err")) : "";
        Assert.True(code == 0, $"exit {code}: {error}{said}");
        (int width, int height, byte[] rgb) = GameProcess.ReadPicture(shot);
        Assert.Equal(506, width);
        Assert.InRange(height, 895, 905);
        int orange = 0;
        for (int y = 710; y < 750; y++)
        {
            for (int x = 270; x < 310; x++)
            {
                int i = (y * width + x) * 3;
                if (rgb[i] > 200 && rgb[i + 1] is > 90 and < 180 && rgb[i + 2] < 110)
                {
                    orange++;
                }
            }
        }
        Assert.True(orange < 20, $"the checkmark is gone after the click ({orange} orange pixels left)");
    }
}
