/*
 * Compares a whole save with rendering and encrypting alone, both over the one store that setup
 * fills before any timing.
 */
using BenchmarkDotNet.Attributes;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Foundation;

/// <summary>One save of a well-used store: 2,000 keys of levels, flags, texts and floats.</summary>
[MemoryDiagnoser]
public class SaveStoreBench
{
    HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        MultiUserPlayerPrefs.Init();
        // Four keys a pass over 500 passes make the 2,000; the last pass, i = 499, stores 3 stars
        // and a score of 19463.
        for (int i = 0; i < 500; i++)
        {
            MultiUserPlayerPrefs.SetInt("LevelStars_" + i, i % 4, false);
            MultiUserPlayerPrefs.SetInt("LevelMaxScore_" + i, 1000 + i * 37, false);
            MultiUserPlayerPrefs.SetString("bestWord_" + i, "WORD" + i, false);
            MultiUserPlayerPrefs.StoreFloat("Timer_" + i, i * 0.37f);
        }
        // Saves once here so that the first timed save is not the first in the process.
        MultiUserPlayerPrefs.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Description = "Save, 2000 keys")]
    public void Save() => MultiUserPlayerPrefs.Save();

    /// <summary>
    /// Returning the text lets BenchmarkDotNet consume it, so the work cannot be optimised away.
    /// </summary>
    [Benchmark(Description = "Render and encrypt only, 2000 keys")]
    public string RenderAndEncrypt() => SecureFileIO.Encrypt(MultiUserPlayerPrefs.Render(), SaveFileSettings.Password);
}
