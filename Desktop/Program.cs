namespace Easel.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var problem);
        if (problem is not null)
        {
            Console.Error.WriteLine($"Easel: {problem}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        return AppStart.Run(options);
    }
}
