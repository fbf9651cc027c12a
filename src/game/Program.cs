/*
 * Turns the command line into launch options, whose run supplies the process exit code.
 */
namespace Drillway;

internal static class Program
{
    private static int Main(string[] args)
    {
        LaunchOptions? options = CommandLine.Parse(args, out int exitCode);
        if (options is null)
        {
            // Without options nothing launches, and the parser's own code is returned.
            return exitCode;
        }
        GameLauncher.SignalsLastTillExit = true;
        return GameLauncher.Run(options);
    }
}
