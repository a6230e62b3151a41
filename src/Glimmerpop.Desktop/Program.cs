/*
 * Settles flag mistakes and help requests on the console, and takes the exit code of other runs
 * from DesktopHost.Run.
 */
namespace Glimmerpop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Glimmerpop: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitCode.Usage;
        }
        // Reached only when the whole line parsed, so "--help --frames 0" exits with 2, not 0.
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitCode.Done;
        }
        return DesktopHost.Run(options);
    }
}
