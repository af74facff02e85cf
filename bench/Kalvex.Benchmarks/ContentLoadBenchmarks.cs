using BenchmarkDotNet.Attributes;
using Kalvex.Platform;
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
    private readonly Log _log = new();
    private string _root = null!;
    private ContentLibrary? _library;

    [GlobalSetup]
    public void Setup() => _root = ContentLibrary.FindContentRoot() ?? throw new InvalidOperationException("content folder not found");

    [Benchmark(Baseline = true, Description = "content opened")]
    public ContentLibrary Open() => _library = new ContentLibrary(_root, _log);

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
