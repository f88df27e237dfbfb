using System.Diagnostics;
using System.Reflection;
using Kettlepod.User;
using Xunit.Abstractions;
using Generation = ProfileCrasher.Generation;

namespace Game.Tests.User;

/// <summary>
/// A real crash: a child process saves one slot over and over through the store and is killed (SIGKILL) at random
/// moments; after every kill the slot must hold the previous or the new content, whole.
/// </summary>
public class ProfileCrashTests
{
    private const int Kills = 240;
    private readonly ITestOutputHelper _output;

    public ProfileCrashTests(ITestOutputHelper output) => _output = output;

    private static string CrasherDll =>
        typeof(ProfileCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "ProfileCrasherDll").Value!;

    /// <summary>The host running these tests (the test runner names it), else the one on the path.</summary>
    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    [Fact]
    public void Killing_a_process_while_it_saves_always_leaves_the_previous_or_the_new_profile()
    {
        string dll = Path.GetFullPath(CrasherDll);
        Assert.True(File.Exists(dll), "the crasher is built with the tests; missing: " + dll);
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        string path = store.GetProfileFilename(1);
        var random = new Random(20241224);
        var clock = Stopwatch.StartNew();
        int onDisk = 0, duringSave = 0, afterRename = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            var start = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { dll, world.DataDir, "1" }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            try
            {
                Assert.Equal("loaded " + onDisk, child.StandardOutput.ReadLine());

                // Let it get going for one to three saves, then kill it up to 3 ms later.
                int lastSaved = onDisk, lastWriting = onDisk;
                for (int writes = random.Next(1, 4); writes > 0;)
                {
                    var line = child.StandardOutput.ReadLine() ?? throw new Xunit.Sdk.XunitException($"the crasher ended by itself ({ExitOf(child)})");
                    if (Track(line, ref lastSaved, ref lastWriting)) writes--;
                }
                long until = Stopwatch.GetTimestamp() + (long)(random.NextDouble() * 0.003 * Stopwatch.Frequency);
                while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(10);
                child.Kill();
                child.WaitForExit();

                // Whatever it printed before it died tells which two contents the file may now hold.
                for (string? line; (line = child.StandardOutput.ReadLine()) != null;) Track(line, ref lastSaved, ref lastWriting);
                if (lastWriting != lastSaved) duringSave++;

                int warningsBefore = world.Log.Entries.Count(e => e.Message.Contains("unreadable") || e.Message.Contains("missing"));
                int found = Generation.Of(store.GetProfileVO(1));
                Assert.True(found == lastSaved || found == lastWriting,
                    $"kill {kill + 1}: the slot holds generation {found}, expected {lastSaved} or {lastWriting}");
                Assert.Equal(warningsBefore, world.Log.Entries.Count(e => e.Message.Contains("unreadable") || e.Message.Contains("missing")));
                if (File.Exists(path + ".bak")) KP_ProfileXml.Read(File.ReadAllBytes(path + ".bak"), path + ".bak"); // whole as well
                if (found == lastWriting && lastWriting != lastSaved) afterRename++;
                onDisk = found;
            }
            finally
            {
                if (!child.HasExited) { child.Kill(); child.WaitForExit(); }
            }
        }

        _output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s; {duringSave} during a save, "
                          + $"{afterRename} of them after the new file was in place; last generation {onDisk}");
        Assert.True(duringSave >= Kills / 10, $"only {duringSave} of {Kills} kills landed during a save: the test hardly tests");

        // The killed processes' temporary files go with the next save; no damaged file was ever set aside.
        store.SaveProfileData(store.GetProfileVO(1));
        Assert.Equal(new[] { "user1", "userprofile1.xml", "userprofile1.xml.bak" },
            Directory.GetFileSystemEntries(world.DataDir).Select(Path.GetFileName).Where(n => n != "settings.json").Order());
    }

    /// <summary>Follows the crasher's "writing N" and "saved N" lines; true for a "writing" line.</summary>
    private static bool Track(string line, ref int lastSaved, ref int lastWriting)
    {
        var parts = line.Split(' ');
        int n = int.Parse(parts[1]);
        switch (parts[0])
        {
            case "writing": lastWriting = n; return true;
            case "saved": Assert.Equal(lastWriting, n); lastSaved = n; return false;
            default: throw new Xunit.Sdk.XunitException("unexpected line from the crasher: " + line);
        }
    }

    private static string ExitOf(Process p)
    {
        p.WaitForExit();
        return "exit code " + p.ExitCode;
    }
}
