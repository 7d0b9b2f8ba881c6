using BenchmarkDotNet.Attributes;
using Lexitide.Foundation;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Map;
using Lexitide.Map.Scenery;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench;

/// <summary>
/// The main map over the shipped 120-level catalogue: making its 120 level buttons, rebuilding
/// them (as a login does), and one headless frame while the map scrolls (parallax, waves, glints,
/// blinking creatures, the flag's bob, drawing recorded).
/// </summary>
[MemoryDiagnoser]
public class MapBench
{
    HeadlessHost _host = null!;
    List<LevelData> _levels = null!;
    Parallax _parallax = null!;
    VScroll _scroll = null!;
    int _frame;

    /// <summary>Whether the drawing device builds shaders: the waves then go as one shaded quad.</summary>
    [Params(false, true)]
    public bool Shaders;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new GameOptions { Seed = 1 });
        _host.Graphics.SupportsShaders = Shaders;
        MultiUserPlayerPrefs.Init();
        for (int n = 1; n <= 59; n++)
        {
            MultiUserPlayerPrefs.SetInt("LevelStars_" + n, 2, false);
            MultiUserPlayerPrefs.SetInt("LevelMaxScore_" + n, 300, false);
        }
        _host.World.RegisterScene(Scenes.Map, _ => MapScene.Build(null!, new ScreenEntries()));
        _host.World.LoadScene(Scenes.Map);
        _host.Step(60);
        _levels = LevelsManager.Instance!.levels;
        _parallax = GameObject.FindObjectOfType<Parallax>()!;
        _scroll = MapManager.Instance!.GetComponent<VScroll>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Make120Buttons()
    {
        var parent = new GameObject("Buttons");
        int n = 0;
        foreach (var level in _levels)
        {
            if (level.number > 120) break;
            MapScene.CreateLevelButton(parent).Initialize(level, null);
            n++;
        }
        GameObject.DestroyImmediate(parent);
        return n;
    }

    [Benchmark]
    public void RebuildLevelButtons() => MapManager.Instance!.UpdateLevelButtons();

    [Benchmark]
    public void ScrollingMapFrame()
    {
        // Up and down by a finger's step, the layers following.
        float delta = (_frame++ / 30) % 2 == 0 ? 0.06f : -0.06f;
        var container = _scroll.container!;
        container.localPosition = container.localPosition with { Y = _scroll.Clamp(container.localPosition.Y - delta) };
        _parallax.OnScrolled(delta);
        _host.Step();
    }
}
