/*
 * Picks what the process does from its arguments and returns the exit code: queue command, usage
 * error, help, version or app run.
 */
namespace Easel.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Matched before option parsing, so the words after "queue" never reach DesktopOptions;
        // "queue" alone passes an empty array.
        if (args is ["queue", .. var queue])
            return AppStart.Queue(queue);
        var options = DesktopOptions.Parse(args, out var problem);
        // Tested first, so a parse problem outranks a help or version request.
        if (problem is not null)
        {
            Console.Error.WriteLine($"Easel: {problem}");
            Console.Error.Write(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(DesktopOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"Easel {DesktopOptions.Version}");
            return 0;
        }
        return AppStart.Run(options);
    }
}
