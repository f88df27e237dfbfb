using System.Globalization;
using Engine.Core;
using Engine.Platform.Headless;
using Kettlepod.User;

// Usage: ProfileCrasher <data folder> <slot>
// Loads the slot, then saves it again and again, each time as the next generation of content (see Generation).
// Every save is announced on stdout before it starts ("writing N") and after it ends ("saved N"), flushed at once,
// so that whoever kills this process knows which two contents the file may hold.
if (args.Length != 2 || !int.TryParse(args[1], out int slot))
{
    Console.Error.WriteLine("usage: ProfileCrasher <data folder> <slot>");
    return 2;
}

var engine = new GameEngine(new EngineOptions { Platform = new HeadlessPlatform(), DataDirectory = args[0], Seed = 1 });
var store = KP_UserProfileManager.Of(engine);
store.DebugEnabled = false;

var out_ = Console.Out;
int generation = ProfileCrasher.Generation.Of(store.GetProfileVO(slot));
out_.WriteLine("loaded " + generation.ToString(CultureInfo.InvariantCulture));
out_.Flush();
while (true)
{
    generation++;
    var profile = store.GetProfileVO(slot);
    ProfileCrasher.Generation.Apply(profile, generation);
    out_.WriteLine("writing " + generation.ToString(CultureInfo.InvariantCulture));
    out_.Flush();
    if (!store.SaveProfileData(profile)) { Console.Error.WriteLine("save failed"); return 1; }
    out_.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
    out_.Flush();
}
