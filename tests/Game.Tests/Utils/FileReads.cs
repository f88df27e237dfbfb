using Engine.Net;
using Game.Tests.TestSupport;

namespace Game.Tests.Utils;

internal static class FileReads
{
    // Only a limit for a read that hangs; a machine under heavy load can take seconds to start a thread.
    private static readonly TimeSpan IoLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Steps frames until <paramref name="done"/>, letting the engine's background file reads finish before each
    /// frame (waiting on the I/O only: engine time moves by whole frames, as always).
    /// </summary>
    public static void StepUntil(GameWorld w, Func<bool> done, int maxFrames = 100)
    {
        var client = WebClient.Of(w.Engine);
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Assert.True(SpinWait.SpinUntil(() => client.PendingCount == 0, IoLimit), "a file read did not complete");
            w.Step(1);
        }
        Assert.True(done(), $"not done after {maxFrames} frames");
    }
}
