namespace Drillway.Tests.Launch;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "x")]
    [InlineData("--frames", "-3")]
    [InlineData("--seed")]
    [InlineData("--fullscreen", "--windowed")]
    [InlineData("--screenshot", "out.png")]
    [InlineData("--screenshot", "out.png", "--frames", "0")]
    public void Bad_usage_exits_with_code_2(params string[] args)
    {
        var error = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Null(CommandLine.Parse(args, out int code));
            Assert.Equal(CommandLine.BadUsage, code);
            Assert.Single(error.ToString().TrimEnd().Split('\n'));
        }
        finally
        {
            Console.SetError(old);
        }
    }

    [Fact]
    public void Good_options_are_read()
    {
        LaunchOptions? o = CommandLine.Parse(["--headless", "--frames", "120", "--seed", "4", "--level", "Demo", "--data-dir", "/tmp/x"], out int code);
        Assert.Equal(0, code);
        Assert.Equal(new LaunchOptions { Headless = true, Frames = 120, Seed = 4, Level = "Demo", DataDirectory = "/tmp/x" }, o);
    }
}
