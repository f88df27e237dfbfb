using System.Reflection;
using ArtGen.Core;

// Regenerates every picture of the game from shared parts.
//   ArtGen [--content DIR]        write all frames into DIR (default: the repository's content/)
//   ArtGen --check [--content DIR] exit 1 and list the files that differ from what is committed
//   ArtGen --contact-sheet OUTDIR  render every frame at 1x with its name, grouped by sheet, into PNG pages
var argList = args.ToList();
string? Opt(string name)
{
    int i = argList.IndexOf(name);
    return i >= 0 && i + 1 < argList.Count ? argList[i + 1] : null;
}

string content = Opt("--content") ?? FindContentDir();
var output = new ArtOutput();
foreach (var type in Assembly.GetExecutingAssembly().GetTypes()
             .Where(t => typeof(IArtSet).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
             .OrderBy(t => t.FullName, StringComparer.Ordinal))
    ((IArtSet)Activator.CreateInstance(type)!).Build(output);

if (Opt("--contact-sheet") is { } sheetDir)
{
    ContactSheet.Render(content, sheetDir);
    return 0;
}

if (argList.Contains("--check"))
{
    var drift = Generator.Compare(output, content);
    foreach (var line in drift) Console.Error.WriteLine(line);
    return drift.Count == 0 ? 0 : 1;
}

int written = Generator.Write(output, content);
Console.WriteLine($"{output.Files.Count} files generated, {written} changed, in {content}");
return 0;

static string FindContentDir()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Glimmerfir.sln")))
            return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("cannot find the repository (Glimmerfir.sln) above the tool");
}
