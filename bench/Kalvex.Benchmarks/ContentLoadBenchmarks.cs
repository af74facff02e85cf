using BenchmarkDotNet.Attributes;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Content;

namespace Kalvex.Benchmarks;

/// <summary>
/// What start-up waits for while the shipped content folder opens, its sounds being synthesized on
/// worker threads meanwhile, and how long until every sound is ready as well. Each run waits for the
/// workers after it is measured, so the next run does not share cores with them.
/// </summary>
[InvocationCount(1)]
public class ContentLoadBenchmarks
{
    private ContentLibrary? _library;

    [Benchmark(Baseline = true, Description = "content opened")]
    public ContentLibrary Open() => _library = ShippedContent.Open();

    [Benchmark(Description = "content opened, every sound synthesized")]
    public ContentLibrary OpenAndSynthesize()
    {
        Open();
        WaitForTheWorkers();
        return _library!;
    }

    [IterationCleanup]
    public void WaitForTheWorkers()
    {
        foreach (var clip in _library!.Assets.FindAll<AudioClip>()) clip.Prepare();
    }
}
