using System.Runtime.InteropServices;

namespace App;

public static class Program
{
    /// <summary>Ctrl+C and SIGTERM end the frame loop at the next frame; the window closes and the process exits.</summary>
    public static int Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context) { context.Cancel = true; stop.Cancel(); }
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        return AppCommandLine.Run(args, options => AppHost.Run(options, Console.Out, Console.Error, stop.Token), Console.Out, Console.Error);
    }
}
