using System.Runtime.InteropServices;

namespace App;

public static class Program
{
    /// <summary>Ctrl+C and SIGTERM end the frame loop at the next frame; the window closes and the process exits.</summary>
    public static int Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context) { context.Cancel = true; stop.Cancel(); }
        // Taking the signals over sets up the runtime's signal handling (a thread of its own), a few milliseconds that
        // need not hold up the window: a signal before then ends the process as it would before Main.
        var signals = Task.Run(() => new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop),
        });
        try
        {
            return AppCommandLine.Run(args, options => AppHost.Run(options, Console.Out, Console.Error, stop.Token), Console.Out, Console.Error);
        }
        finally
        {
            foreach (var registration in signals.GetAwaiter().GetResult()) registration.Dispose();
        }
    }
}
