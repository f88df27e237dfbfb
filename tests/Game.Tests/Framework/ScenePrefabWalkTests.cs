using Engine.Animation;
using Engine.Content;
using Engine.Content.Sheets;
using Game.Tests.TestSupport;
using Kettlepod;

namespace Game.Tests.Framework;

/// <summary>
/// The sprite library groups a scene's frames by walking the raw layout files before any content store exists; the
/// animation read-ahead walks the compiled layouts. Both must reach the same prefabs, or a scene's pages (or its
/// animations) are not ready before it is shown.
/// </summary>
public class ScenePrefabWalkTests
{
    [Fact]
    public void For_every_shipped_scene_the_raw_and_the_compiled_walk_reach_the_same_prefabs()
    {
        var content = GameWorld.ContentDir;
        var registry = ComponentRegistry.WithEngineComponents();
        GameSetup.RegisterComponents(registry);
        var store = new ContentStore(content, registry);
        var frames = Directory.GetDirectories(Path.Combine(content, "Sprites"))
            .SelectMany(SheetSource.ReadFolder).Select(s => s.FrameName).ToHashSet(StringComparer.Ordinal);
        var sheets = SceneFrames.Read(content, frames);

        var scenes = Directory.GetFiles(Path.Combine(content, "Scenes"), "*.xml").Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Equal(scenes.Order(StringComparer.Ordinal), sheets.Scenes.Order(StringComparer.Ordinal));
        var disagreements = new List<string>();
        foreach (var scene in sheets.Scenes)
        {
            // On purpose, the raw walk also counts a prefab a field names (a popup a component shows later), with
            // what that prefab places and names in turn.
            var from = new List<string> { "Scenes/" + scene };
            List<string> reached;
            while (true)
            {
                var layouts = AnimationReadAhead.LayoutsBuiltBy(store, from).ToList();
                reached = layouts.Select(l => l.Path).ToList();
                var named = layouts.SelectMany(l => l.Plan.ContentReferences)
                    .Where(r => r.Kind == ContentKind.Prefab && !reached.Contains(r.Value)).Select(r => r.Value).Distinct().ToList();
                if (named.Count == 0) break;
                from.AddRange(named);
            }
            var compiled = reached.Skip(1).ToHashSet(StringComparer.Ordinal);
            var raw = sheets.PrefabsOf(scene);
            foreach (var missed in compiled.Except(raw)) disagreements.Add($"{scene}: the sheets' walk misses {missed}");
            foreach (var extra in raw.Except(compiled)) disagreements.Add($"{scene}: the sheets' walk alone reaches {extra}");
        }
        Assert.Empty(disagreements);
    }
}
