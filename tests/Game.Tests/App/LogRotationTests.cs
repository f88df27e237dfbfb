/*
 * Checks that AppHost.OpenLog appends to the old log, and reports it on the error writer, when
 * that log cannot be moved aside.
 */
using App;

namespace Game.Tests.App;

public class LogRotationTests
{
    [Fact]
    public void When_the_previous_log_cannot_be_moved_aside_it_is_kept_and_stderr_says_so()
    {
        var dir = Path.Combine(Path.GetTempPath(), "log-rotation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "log.1.txt")); // a folder where the kept log would go
        File.WriteAllText(Path.Combine(dir, "log.txt"), "the crash of last time\n");
        var error = new StringWriter();
        try
        {
            // The using statement closes the log before the file is read back, so the new line has
            // reached the disk by then.
            using (var log = AppHost.OpenLog(dir, error)) log.WriteLine("this run");
            var text = File.ReadAllText(Path.Combine(dir, "log.txt"));
            Assert.StartsWith("the crash of last time", text);
            Assert.EndsWith("this run\n", text);
            Assert.Contains("cannot keep the previous log", error.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
