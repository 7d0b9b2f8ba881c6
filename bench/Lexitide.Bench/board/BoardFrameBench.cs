using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lexitide.Board;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Board;

/// <summary>
/// One headless frame (update, fizzet motion, physics, draw recording) of a full 6×6 board of
/// real letters with every letter kind and cover, with the scene's pool of 120 letters behind it.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBench
{
    HeadlessHost _host = null!;
    LettersSpawner _spawner = null!;

    [GlobalSetup]
    public void Setup()
    {
        BoardHooks.Reset();
        _host = new HeadlessHost();
        BoardHooks.ReadConfig = name => Resources.LoadText(name);
        BoardHooks.CurrentLanguage = () => "EN";
        _spawner = BoardShowcase.Build(null!);
        _host.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        BoardHooks.Reset();
    }

    /// <summary>A settled board: letters breathing and rocking, physics resting.</summary>
    [Benchmark]
    public void SettledFrame() => _host.Step();

    /// <summary>A letter taken out and a new one thrown in, then the frame in which the column moves.</summary>
    [Benchmark]
    public void FrameWithARefill()
    {
        var l = _spawner.columns[2].lettersInColumn[0];
        _spawner.RemoveLetter(l);
        _spawner.SpawnLetters(new List<LetterType> { LetterType.DEFAULT });
        for (int i = 0; i < 3; i++) _host.Step();
    }
}
