/*
 * Opens a sound device, runs an engine on it without drawing, and plays a looping effect and a
 * music clip for a given time, 4 seconds by default. Both channels start before the loop, which
 * then steps the engine by measured time. Results go to standard output and the exit code, logs to
 * standard error.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Platform.Headless;
using Engine.Platform.Raylib;

// Plays sounds through the real sound device for tools/audio-smoke.sh, paced by the wall clock like the app's main
// loop: a looping effect on one channel and a streamed music clip on another.
//   dotnet run --project tools/AudioSmoke -- [seconds] [effect path] [music path]
double seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 4;
string effect = args.Length > 1 ? args[1] : "Audio/SFX/Games/General/SndButton";
string music = args.Length > 2 ? args[2] : "Audio/Music/MainTheme";

var root = FindContent();
// The device is opened before the engine exists, so it needs a log of its own; the engine's log
// gets its sink later.
var log = new Log();
log.AddSink(new TextLogSink(Console.Error));
var device = RaylibAudioDevice.TryCreate(log);
var data = Path.Combine(Path.GetTempPath(), "audio-smoke-" + Environment.ProcessId);
using var engine = new GameEngine(new EngineOptions
{
    Platform = new HeadlessPlatform(audio: device),
    DataDirectory = data,
    Content = new ContentStore(root),
    DrawEnabled = false,
});
engine.Log.AddSink(new TextLogSink(Console.Error));

var effects = engine.CreateObject("Effects").AddComponent<AudioSource>();
effects.ClipPath = effect;
effects.Loop = true;
var musicChannel = engine.CreateObject("Music").AddComponent<AudioSource>();
musicChannel.ClipPath = music;
musicChannel.Volume = 0.8f;
Console.WriteLine($"device: {(device.IsReal ? "real" : "headless clock")}; effect {effects.Clip?.Length:0.00} s, music {musicChannel.Clip?.Length:0.00} s");
effects.Play();
musicChannel.Play();

var clock = Stopwatch.StartNew();
double last = 0;
while (clock.Elapsed.TotalSeconds < seconds)
{
    Thread.Sleep(15);
    double now = clock.Elapsed.TotalSeconds;
    // Passes the time really elapsed, not the nominal 15 ms, so a late wake-up doesn't make the
    // engine lag behind the sound.
    engine.Step((float)(now - last));
    last = now;
}
Console.WriteLine($"played {seconds:0.0} s; effect playing {effects.IsPlaying}, music at {musicChannel.Time:0.00} s");
Directory.Delete(data, recursive: true);
// Exit code 2 tells the calling script that the run finished without a real device.
return device.IsReal ? 0 : 2;

static string FindContent()
{
    // Climbs from the program's folder to the nearest parent holding content/Audio, so the working
    // directory doesn't matter.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "content", "Audio"))) return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("no content/Audio folder above " + AppContext.BaseDirectory);
}
