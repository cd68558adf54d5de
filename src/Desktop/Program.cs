using TalonRidge.Desktop.Host;

namespace TalonRidge.Desktop;

internal static class Program
{
    static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"talon-ridge: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return GameHost.Run(options);
    }
}
