using TalonRidge.Desktop.Host;
using TalonRidge.Game.Sounds;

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
        // The synthesised clips are ready by the time the boot card is up; a windowed run starts
        // them once its window is open, so they do not compete with the first frame.
        if (options.Headless) SoundBank.Shared.StartWarmUp();
        return GameHost.Run(options);
    }
}
