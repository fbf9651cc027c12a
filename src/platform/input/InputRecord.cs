/*
 * Reads recordings of input back into memory and turns a single frame into its line of text. Load
 * checks the header line, then passes each later non-empty line to ParseFrame and collects the
 * results in file order. FrameLine is the writing half: it and ParseFrame share a purely
 * positional array layout, so a change to one needs the same change in the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Drillway.Platform.Core;

namespace Drillway.Platform.Input;

/// <summary>
/// A recorded run: a header (what the game needs to start the same way) and every frame's time and
/// input, one JSON line each. Floats are written in their shortest round-trip form, so a replay feeds
/// back the very same values.
/// </summary>
public sealed class InputRecord
{
    /// <summary>
    /// Load compares this exactly with the header's "format" value, so changing it makes existing
    /// recordings unreadable.
    /// </summary>
    public const string Format = "drillway-input-record-1";

    public InputRecord(JsonObject header, List<RecordedFrame> frames)
    {
        Header = header;
        Frames = frames;
    }

    public JsonObject Header { get; }

    public List<RecordedFrame> Frames { get; }

    /// <exception cref="InvalidDataException">The file is not a recording; the message names the line.</exception>
    public static InputRecord Load(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8);
        string? first = reader.ReadLine();
        JsonObject header;
        try
        {
            // An empty file gives a null first line; parsing "" in its place throws JsonException,
            // so it ends in the same error as a malformed header.
            header = JsonNode.Parse(first ?? "") as JsonObject ?? throw new JsonException("not an object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}:1: not a recording's header ({e.Message})", e);
        }
        if ((string?)header["format"] != Format)
        {
            throw new InvalidDataException($"{path}:1: not a recording of this game (the format should be \"{Format}\")");
        }
        var frames = new List<RecordedFrame>();
        // Starts at 1 because the header is already read; blank lines are counted too, so messages
        // match the file's real line numbers.
        int lineNumber = 1;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNumber++;
            if (line.Length == 0)
            {
                continue;
            }
            try
            {
                frames.Add(ParseFrame(line));
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
            {
                // A run killed mid-write leaves a cut last line; everything before it still replays.
                if (reader.Peek() < 0)
                {
                    Log.Warning($"{path}:{lineNumber}: the last frame is cut short and is left out.");
                    break;
                }
                throw new InvalidDataException($"{path}:{lineNumber}: not a recorded frame ({e.Message})", e);
            }
        }
        return new InputRecord(header, frames);
    }

    /// <summary>
    /// For example, a 0.5 s frame with the mouse held at (10, 20), no touches and Space pressed
    /// gives [0.5,10,20,1,0,10,20,1080,1920,["Space"]].
    /// </summary>
    internal static string FrameLine(float frameTime, in InputFrame f, IReadOnlyList<Key> keys)
    {
        var line = new StringBuilder(96);
        line.Append('[');
        Append(line, frameTime).Append(',');
        Append(line, f.MousePosition.X).Append(',');
        Append(line, f.MousePosition.Y).Append(',');
        line.Append(f.MouseButton ? '1' : '0').Append(',');
        line.Append(f.TouchCount.ToString(CultureInfo.InvariantCulture)).Append(',');
        Append(line, f.TouchPosition.X).Append(',');
        Append(line, f.TouchPosition.Y).Append(',');
        line.Append(f.ScreenWidth.ToString(CultureInfo.InvariantCulture)).Append(',');
        line.Append(f.ScreenHeight.ToString(CultureInfo.InvariantCulture)).Append(",[");
        for (int i = 0; i < keys.Count; i++)
        {
            // Keys go by name, so reordering the enum leaves recordings valid, while renaming a
            // member breaks those that use it.
            line.Append(i > 0 ? "," : "").Append('"').Append(keys[i].ToString()).Append('"');
        }
        return line.Append("]]").ToString();
    }

    /// <summary>
    /// A culture with a decimal comma would split one number into two array elements and shift all
    /// that follow.
    /// </summary>
    private static StringBuilder Append(StringBuilder line, float value) => line.Append(value.ToString("R", CultureInfo.InvariantCulture));

    private static RecordedFrame ParseFrame(string line)
    {
        // A missing element or unknown key name throws here, and Load decides whether that is
        // fatal.
        JsonArray a = JsonNode.Parse(line)!.AsArray();
        var input = new InputFrame
        {
            MousePosition = new Vector2((float)a[1]!, (float)a[2]!),
            MouseButton = (int)a[3]! != 0,
            TouchCount = (int)a[4]!,
            TouchPosition = new Vector2((float)a[5]!, (float)a[6]!),
            ScreenWidth = (int)a[7]!,
            ScreenHeight = (int)a[8]!,
        };
        Key[] keys = a[9]!.AsArray().Select(k => Enum.Parse<Key>((string)k!)).ToArray();
        // The first key in the list becomes KeyDown, the same choice InputModule makes.
        input.KeyDown = keys.Length > 0 ? keys[0] : Key.None;
        return new RecordedFrame((float)a[0]!, input, keys);
    }
}
