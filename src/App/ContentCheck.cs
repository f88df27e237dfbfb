using Engine.Content;

namespace App;

/// <summary>--check-content: reads every layout and checks every name it uses; exit 1 when anything is wrong.</summary>
public static class ContentCheck
{
    public static int Run(ContentStore content, TextWriter output, TextWriter error)
    {
        var report = EngineContentChecks.AddBuiltIns(new ContentChecker(content)).Run();
        (report.Ok ? output : error).WriteLine(report);
        return report.Ok ? AppHost.Ok : AppHost.Failed;
    }
}
