using Engine.Animation;
using Engine.Content;
using Kettlepod;

namespace Game.Tests.Framework;

public class AnimationEventMarkTests
{
    /// <summary>
    /// Animation content is data: it must not be able to open an outside address, which only a grown-up past the
    /// gate may do. Every method of a game component that opens links takes one text, the shape events call.
    /// </summary>
    [Fact]
    public void No_game_component_lets_animation_content_open_a_link()
    {
        var registry = ComponentRegistry.WithEngineComponents();
        GameSetup.RegisterComponents(registry);
        var openers = new[] { "OpenExternalLink", "OpenStoreLink", "OpenURL", "OpenUrl" };
        var offending = registry.All
            .Select(c => c.Type)
            .SelectMany(t => openers.Where(m => AnimationEventBinder.Answers(t, m, hasArgument: true)).Select(m => t.Name + "." + m))
            .ToList();
        Assert.Empty(offending);
        // The mark is what keeps them out, not their absence.
        Assert.True(AnimationEventBinder.HasUnmarked(typeof(Kettlepod.Base.KP_BaseView), "OpenExternalLink", hasArgument: true));
    }

    /// <summary>A method the shipped animations call that lost (or never got) its mark would fall silent at run time.</summary>
    [Fact]
    public void Every_method_the_shipped_animations_call_is_marked()
    {
        var registry = ComponentRegistry.WithEngineComponents();
        GameSetup.RegisterComponents(registry);
        var store = new ContentStore(Game.Tests.TestSupport.GameWorld.ContentDir, registry);
        var report = EngineContentChecks.AddBuiltIns(new ContentChecker(store)).Run();
        Assert.DoesNotContain(report.Errors.Select(e => e.ToString()), e => e.Contains("[AnimationEvent]"));
    }
}
