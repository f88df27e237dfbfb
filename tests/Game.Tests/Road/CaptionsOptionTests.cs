/*
 * Checks how AppCommandLine.Run turns --captions into AppOptions.Captions, using a callback that
 * only keeps the parsed options and returns 0.
 */
using App;

namespace Game.Tests.Road;

public class CaptionsOptionTests
{
    /// <summary>
    /// Null means that the option was absent. In the last row the next word is an option itself, so
    /// it isn't taken as the value and captions are switched on.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--captions" }, true)]
    [InlineData(new[] { "--captions", "on" }, true)]
    [InlineData(new[] { "--captions", "off" }, false)]
    [InlineData(new[] { "--captions", "--headless" }, true)]
    public void The_captions_option_switches_them_on_or_off_or_leaves_the_kept_choice(string[] args, bool? expected)
    {
        AppOptions? seen = null;
        int code = AppCommandLine.Run(args, o => { seen = o; return 0; }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        Assert.Equal(expected, seen!.Captions);
    }

    [Fact]
    public void Any_other_value_is_a_usage_error()
    {
        var error = new StringWriter();
        Assert.Equal(AppCommandLine.UsageError, AppCommandLine.Run(new[] { "--captions", "loud" }, _ => 0, new StringWriter(), error));
        Assert.Contains("loud", error.ToString());
    }
}
