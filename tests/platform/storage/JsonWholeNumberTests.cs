/*
 * Feeds JSON numbers in many notations to JsonWholeNumber.Read and checks the kind and value it
 * reports, then runs the same text through a SettingsStore. What counts is the numeric value and
 * not the spelling, so 3500E-1 is the whole number 350. Each case works in its own temporary
 * directory, removed by Dispose.
 */
using System.Text.Json;
using Drillway.Platform.Storage;

namespace Drillway.Platform.Tests.Storage;

public sealed class JsonWholeNumberTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-numbers-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("350", WholeNumberKind.Whole, 350)]
    [InlineData("350.0", WholeNumberKind.Whole, 350)]
    [InlineData("35e1", WholeNumberKind.Whole, 350)]
    [InlineData("3500E-1", WholeNumberKind.Whole, 350)]
    [InlineData("-2.000e+0", WholeNumberKind.Whole, -2)]
    [InlineData("-0.0", WholeNumberKind.Whole, 0)]
    [InlineData("0e99999999999999999999", WholeNumberKind.Whole, 0)]
    [InlineData("2147483647.000", WholeNumberKind.Whole, int.MaxValue)]
    [InlineData("-2147483648", WholeNumberKind.Whole, int.MinValue)]
    [InlineData("350.5", WholeNumberKind.Fraction, 0)]
    [InlineData("1e-999", WholeNumberKind.Fraction, 0)]
    [InlineData("350.0000000000000000000000000000001", WholeNumberKind.Fraction, 0)]
    [InlineData("2147483648", WholeNumberKind.BeyondRange, int.MaxValue)]
    [InlineData("1e99", WholeNumberKind.BeyondRange, int.MaxValue)]
    [InlineData("1e99999999999999999999", WholeNumberKind.BeyondRange, int.MaxValue)]
    [InlineData("-21474836.49e2", WholeNumberKind.BeyondRange, int.MinValue)]
    [InlineData("\"350\"", WholeNumberKind.NotANumber, 0)]
    public void A_number_reads_as_a_whole_number_however_it_is_written(string json, WholeNumberKind kind, int value)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        Assert.Equal(kind, JsonWholeNumber.Read(document.RootElement, out int whole));
        // Out of range, the value is the nearest int limit: -21474836.49e2 is -2147483649, one
        // below int.MinValue. Fractions and non-numbers give 0.
        Assert.Equal(value, whole);

        // The settings store reads its integers the same way; anything but a whole number is the default.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), $"{{\"n\": {json}}}");
        // The default of -7 matches none of the listed values, so a fallback cannot be mistaken
        // for a number that was read.
        Assert.Equal(kind == WholeNumberKind.Whole ? value : -7, new SettingsStore(_dir).GetInt("n", -7));
    }
}
