/*
 * Times a single host step against a board built once in setup; the measured calls share that
 * world, so each continues from the frame before.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lexitide.Foundation;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench;

/// <summary>One headless frame (update, physics, draw recording) of a settled 6×6 board.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        // Gives 36 one-letter strings, one per cell: index 25 is Z, 26 wraps to A, 35 ends at J.
        var letters = Enumerable.Range(0, 36).Select(i => ((char)('A' + i % 26)).ToString()).ToList();
        HomeScreen.BuildBoard(new GameObject("Board"), letters, new Vector2(0, 0), 6, 6);
        _host.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void HeadlessFrame() => _host.Step();
}
