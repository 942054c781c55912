using Content.Demo;

namespace Desktop.Modes;

/// <summary>Progress that is passed on at once on the reporting thread (the standard one posts to a context).</summary>
internal sealed class ReportingProgress(Action<DemoProgress> report) : IProgress<DemoProgress>
{
    public void Report(DemoProgress value) => report(value);
}
