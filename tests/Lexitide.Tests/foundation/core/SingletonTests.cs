/*
 * Checks two kinds of singleton, Singleton and PersistentSingleton: how the first use of Instance
 * finds or makes the object, how duplicates are treated, and what a destroyed instance leaves
 * behind. The state is kept per type and lasts until the run ends, so NewRun swaps the host to
 * show what a fresh run resets. Several tests also read the captured log, since some outcomes are
 * only reported there.
 */
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;
using Quillmoor.Core;

namespace Lexitide.Tests.Foundation.Core;

/// <summary>
/// The types are empty because only the inherited behaviour matters. Two managers are needed to
/// show that destroying one leaves the other usable.
/// </summary>
public sealed class GoldTestManager : Singleton<GoldTestManager> { }
public sealed class LivesTestManager : Singleton<LivesTestManager> { }
public sealed class SharedTestService : PersistentSingleton<SharedTestService> { }

public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// Not readonly, because NewRun replaces it; Dispose then ends whichever host is current.
    /// </summary>
    HeadlessHost _host = new();
    readonly LogCapture _log = new();

    public SingletonTests() => _host.World.RegisterScene("Map", _ => { });

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    void NewRun()
    {
        // The old run must end before the new host is made. The new world does not have the "Map"
        // scene, which only the constructor registers.
        _host.Dispose();
        _host = new HeadlessHost();
    }

    [Fact]
    public void The_first_call_makes_one_manager_that_survives_a_scene_change()
    {
        var first = GoldTestManager.Instance;
        _host.World.LoadScene("Map");
        // Drops the lines logged so far, so the final check covers only the second use of
        // Instance.
        _log.Lines.Clear();
        var second = GoldTestManager.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("(singleton) GoldTestManager", first!.gameObject.name);
        Assert.Single(_host.World.FindObjectsOfType<GoldTestManager>());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_used()
    {
        var placed = new GameObject("Economy").AddComponent<GoldTestManager>();

        Assert.Same(placed, GoldTestManager.Instance);
        Assert.Contains("[Singleton] Using instance already created: Economy", _log.At(LogLevel.Info));
    }

    [Fact]
    public void Two_managers_in_the_scene_are_reported_and_one_is_used()
    {
        var a = new GameObject("A").AddComponent<GoldTestManager>();
        var b = new GameObject("B").AddComponent<GoldTestManager>();

        var got = GoldTestManager.Instance;

        // Either one will do, as the choice is not promised. The count of 2 below shows that the
        // spare is kept and no third is made.
        Assert.True(ReferenceEquals(got, a) || ReferenceEquals(got, b));
        Assert.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.", _log.At(LogLevel.Error));
        Assert.Equal(2, _host.World.FindObjectsOfType<GoldTestManager>().Count);
    }

    [Fact]
    public void A_destroyed_manager_is_never_made_again_and_others_are_unaffected()
    {
        var gold = GoldTestManager.Instance!;
        // Destroyed at once, not at the end of a frame, so the next line already meets the closed
        // state.
        GameObject.DestroyImmediate(gold.gameObject);

        // Asked twice on purpose: the refusal lasts, and each request logs its own warning, which
        // gives the count of 2.
        Assert.Null(GoldTestManager.Instance);
        Assert.Null(GoldTestManager.Instance);
        Assert.Equal(2, _log.At(LogLevel.Warning).Count(l => l == "[Singleton] Instance 'GoldTestManager' already destroyed on application quit. Won't create again - returning null."));
        Assert.NotNull(LivesTestManager.Instance);
    }

    [Fact]
    public void A_new_run_starts_without_the_last_runs_manager_or_quit_flag()
    {
        // Leaves the type closed, as in the test above; without NewRun the next request would
        // return null.
        GameObject.DestroyImmediate(GoldTestManager.Instance!.gameObject);
        NewRun();

        var gold = GoldTestManager.Instance;

        Assert.NotNull(gold);
        Assert.Equal("(singleton) GoldTestManager", gold!.gameObject.name);
    }

    [Fact]
    public void The_shared_singleton_refuses_duplicates_and_stays_closed_after_destruction()
    {
        var made = SharedTestService.Instance!;
        Assert.Equal("SharedTestService", made.gameObject.name);
        Assert.True(SharedTestService.IsInstanceValid);

        // Extra is added while made is in use, yet it does not take over: once made is destroyed,
        // Instance is null.
        new GameObject("Extra").AddComponent<SharedTestService>();
        GameObject.DestroyImmediate(made.gameObject);
        Assert.Null(SharedTestService.Instance);

        NewRun();
        // Here both exist before the first request, and that throws, whereas Singleton logs an
        // error and picks one.
        new GameObject("One").AddComponent<SharedTestService>();
        new GameObject("Two").AddComponent<SharedTestService>();
        Assert.Throws<InvalidOperationException>(() => SharedTestService.Instance);
    }
}
