namespace Content.Tests;

/// <summary>Every frame the game asks for by name exists on some sheet.</summary>
public class ExpectedFrameTests
{
    public static TheoryData<string> SectionNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in ExpectedFrames.Sections().Keys) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(SectionNames))]
    public void Every_expected_frame_exists(string section)
    {
        var have = Repo.FramesByName();
        var missing = ExpectedFrames.Sections()[section].Where(n => !have.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} frames of [{section}] are missing:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_list_holds_the_86_given_frames_and_no_name_twice()
    {
        // 86 frame names are fixed by the game's code (four more are optional and not listed).
        var sections = ExpectedFrames.Sections();
        Assert.Equal(86, sections["given"].Count);
        var all = sections.Values.SelectMany(v => v).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Contains("lights3_06", sections["given"]);
        Assert.Contains("decorate_bauble_mimsey", sections["given"]);
        Assert.DoesNotContain("decorate_bauble_03", sections["given"]);
    }
}
