/*
 * Runs every art set in the generator's assembly in memory and compares the result with the
 * committed files, with the frames on disk, and with a second run. The first run is shared by the
 * tests through Output, so they must only read it.
 */
using ArtGen.Core;

namespace Content.Tests;

/// <summary>The committed art is exactly what the generator makes: nobody edits an output by hand.</summary>
public class GeneratorDriftTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test. If a Build throws,
    /// Lazy keeps the exception and every test that reads Value fails with it.
    /// </summary>
    static readonly Lazy<ArtOutput> Output = new(() =>
    {
        var output = new ArtOutput();
        // Reflection promises no useful order, so sorting by full name keeps the build order
        // fixed.
        foreach (var type in typeof(IArtSet).Assembly.GetTypes()
                     .Where(t => typeof(IArtSet).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
            ((IArtSet)Activator.CreateInstance(type)!).Build(output);
        return output;
    });

    [Fact]
    public void Generated_files_match_the_committed_ones()
    {
        var drift = Generator.Compare(Output.Value, Repo.Content);
        Assert.True(drift.Count == 0, "regenerate with `dotnet run --project tools/ArtGen`:\n" + string.Join("\n", drift));
    }

    [Fact]
    public void Every_committed_frame_comes_from_the_generator()
    {
        // A frame left behind after a rename would still be loadable and silently shadow the new one.
        var stray = Repo.SpriteFiles().Where(f => !Output.Value.Files.ContainsKey("Sprites/" + f)).ToList();
        Assert.True(stray.Count == 0, "frames no art set makes any more:\n" + string.Join("\n", stray));
    }

    [Fact]
    public void Generation_is_repeatable()
    {
        // A fresh ArtOutput is needed, as Output.Value would hand back the cached run and compare
        // it with itself.
        var again = new ArtOutput();
        foreach (var type in typeof(IArtSet).Assembly.GetTypes()
                     .Where(t => typeof(IArtSet).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
            ((IArtSet)Activator.CreateInstance(type)!).Build(again);
        var differ = Output.Value.Files.Where(kv => !again.Files.TryGetValue(kv.Key, out var b) || !b.AsSpan().SequenceEqual(kv.Value))
            .Select(kv => kv.Key).ToList();
        Assert.True(differ.Count == 0, "two runs in one process differ:\n" + string.Join("\n", differ));
    }
}
