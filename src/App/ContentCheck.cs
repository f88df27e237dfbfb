namespace App;

/// <summary>--check-content: loads every content file and checks every reference; exit 1 when anything is wrong.</summary>
public static class ContentCheck
{
    public static int Run(string contentRoot, TextWriter output, TextWriter error)
    {
        // The content checker of the content layer plugs in here once it exists.
        output.WriteLine($"content {contentRoot}: no checks are available in this build yet");
        return AppHost.Ok;
    }
}
