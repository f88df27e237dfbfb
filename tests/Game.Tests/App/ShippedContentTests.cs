using App;
using Game.Tests.TestSupport;

namespace Game.Tests.App;

/// <summary>The checks of --check-content, over the content that ships: a broken name fails the test run too.</summary>
public class ShippedContentTests
{
    [Fact]
    public void Every_layout_animation_and_name_in_the_shipped_content_checks_out()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ContentCheck.Run(AppHost.CreateContent(GameWorld.ContentDir), output, error);
        // The report lists every problem as file:line: what is wrong.
        Assert.True(code == AppHost.Ok, error.ToString());
        Assert.Contains(" 0 problems", output.ToString());
    }
}
