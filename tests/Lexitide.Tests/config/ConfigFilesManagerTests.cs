/*
 * Checks which text the config file manager serves, the built-in copy, the stored copy or a fresh
 * download, using a local HTTP server. A typical test builds a world with Offline (empty root) or
 * Online (the local server's root), asks for a file by name and pumps frames until the background
 * download has ended, since a request returns at once with the copy at hand. Root and version are
 * static and set by the world's constructor, so a test changes them only afterwards. The last
 * tests cover the clock correction taken from a download's date header.
 */
using Lexitide.Tests.Foundation;
using Lexitide.Config;
using Lexitide.Foundation;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Config;

public sealed class ConfigFilesManagerTests : IDisposable
{
    const string GoodConfig = """{"Default":{"MaxLivesWithVideosPerDay":7}}""";
    /// <summary>
    /// The page text holds a comma, so it cannot be turned down as a table merely for lacking one.
    /// </summary>
    const string PortalPage = "<html><head><title>Hotel WiFi</title></head><body>Please log in, then accept the terms.</body></html>";

    readonly LocalFileHost _server = new();
    ConfigWorld? _world;

    ConfigWorld Online(string? version = "1.0.0") => _world = new ConfigWorld(_server.Root, version);
    ConfigWorld Offline() => _world = new ConfigWorld();

    public void Dispose()
    {
        // The world goes first, putting RemoteRoot back before the server it names shuts down. It
        // is null in tests that only call a static check.
        _world?.Dispose();
        _server.Dispose();
    }

    static string Builtin(string name) => Resources.LoadText(name)!;

    // ---- addresses ----

    [Theory]
    // root, version file text, name -> address
    [InlineData("https://files.example", "1.0.0", "strings", "https://files.example/1.0.0/strings.csv")]
    [InlineData("https://files.example/", "2.4.1", "gameConfig", "https://files.example/2.4.1/gameConfig.json")]
    [InlineData("https://cdn.example/lexitide", "1.0.0", "levelsConfigEvent3", "https://cdn.example/lexitide/1.0.0/levelsConfigEvent3.txt")]
    [InlineData("https://files.example", "1.0.0\n", "tutorials", "https://files.example/1.0.0/tutorials.json")]
    [InlineData("https://files.example", "1.0/../x", "adsConfig", "https://files.example/1.0%2F..%2Fx/adsConfig.json")]
    [InlineData("https://files.example", "1.0.0", "rawDictionary", "")]
    [InlineData("https://files.example", "", "strings", "")]
    [InlineData("", "1.0.0", "strings", "")]
    public void A_file_lives_in_the_folder_of_its_app_version(string root, string version, string name, string expected)
    {
        // The constructor sets root and version itself, so both assignments have to follow it.
        Offline();
        ConfigFilesManager.RemoteRoot = root;
        AppVersion.appVersion = version;
        // One slash joins root and folder whether or not the root ends in one. The version loses
        // its line break and is escaped as a single path segment, so "1.0/../x" stays one folder,
        // 1.0%2F..%2Fx. An empty address means nothing to fetch: no root, no version, or a name
        // such as rawDictionary.
        Assert.Equal(expected, ConfigFilesManager.URLForConfig(name));
    }

    [Theory]
    [InlineData("https://files.example", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://localhost:5000/cfg", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://files.example", false)]
    [InlineData("http://127.0.0.1.evil.example", false)]
    [InlineData("ftp://files.example", false)]
    [InlineData("files.example", false)]
    [InlineData("https://files.example/cfg\r", false)]
    [InlineData("https://files.example/cfg\n", false)]
    [InlineData(" https://files.example", false)]
    [InlineData("https://files.example/c fg", false)]
    [InlineData("https://files.example/cfg\t", false)]
    [InlineData("https://files.example/cfg\u0000", false)]
    [InlineData("https://files.example/cfg?token=1", false)]
    [InlineData("https://files.example/cfg#top", false)]
    [InlineData("http://127.0.0.1:8080/?x", false)]
    [InlineData("https://files.example/cfg/", true)]
    public void Only_https_hosts_and_the_loopback_host_are_trusted(string root, bool trusted) =>
        Assert.Equal(trusted, ConfigFilesManager.IsTrustedHost(root));

    // ---- offline ----

    [Fact]
    public void Offline_every_file_is_its_built_in_copy_and_nothing_is_fetched()
    {
        var w = Offline();
        foreach (var (name, _) in ConfigFilesManager.Files)
            Assert.Equal(Builtin(name), w.Files.GetConfig(name));
        w.Files.UpdateAll();
        Assert.Equal(0, w.Files.DownloadsStarted);
        Assert.Empty(w.Bugs);
    }

    [Fact]
    public void Every_built_in_copy_is_a_valid_file_of_its_kind()
    {
        Offline();
        foreach (var (name, _) in ConfigFilesManager.Files)
            Assert.True(ConfigFileFormats.IsValid(name, Builtin(name)), $"{name}: {ConfigFileFormats.Problem(name, Builtin(name))}");
    }

    [Theory]
    // stored copy -> served text ("builtin" for the built-in copy)
    [InlineData(GoodConfig, GoodConfig)]
    [InlineData("", "builtin")]
    [InlineData(PortalPage, "builtin")]
    public void The_stored_copy_serves_when_it_is_a_good_file(string stored, string served)
    {
        var w = Offline();
        // Stored before the first request, because once a text is loaded, later requests are
        // answered from memory.
        MultiUserPlayerPrefs.SetString("CachedFilegameConfig", stored, true);
        Assert.Equal(served == "builtin" ? Builtin("gameConfig") : served, w.Files.GetConfig("gameConfig"));
    }

    [Fact]
    public void A_forced_built_in_load_replaces_the_cached_text_and_keeps_the_stored_copy()
    {
        var w = Offline();
        MultiUserPlayerPrefs.SetString("CachedFilegameConfig", GoodConfig, true);
        Assert.Equal(GoodConfig, w.Files.GetConfig("gameConfig"));
        Assert.Equal(Builtin("gameConfig"), w.Files.GetConfig("gameConfig", forceBuiltin: true));
        // The stored copy differs, yet a plain request gives the built-in text: the cache answers
        // before the store is read.
        Assert.Equal(Builtin("gameConfig"), w.Files.GetConfig("gameConfig"));
        Assert.Equal(GoodConfig, w.Stored("gameConfig"));
    }

    [Fact]
    public void A_name_without_a_built_in_copy_gives_an_empty_text_and_a_bug_report()
    {
        var w = Offline();
        Assert.Equal("", w.Files.GetConfig("noSuchFile"));
        Assert.Contains(w.Bugs, b => b.Contains("noSuchFile"));
    }

    [Fact]
    public void A_host_that_is_neither_https_nor_loopback_is_refused_with_a_log_line()
    {
        using var log = new LogCapture();
        var w = Offline();
        ConfigFilesManager.RemoteRoot = "http://files.example";
        w.Files.UpdateAll();
        Assert.Equal(0, w.Files.DownloadsStarted);
        Assert.Single(log.At(LogLevel.Warning), l => l.Contains("http://files.example"));
    }

    [Fact]
    public void A_root_with_a_trailing_line_break_is_refused_with_one_log_line_naming_it()
    {
        using var log = new LogCapture();
        var w = Offline();
        ConfigFilesManager.RemoteRoot = "https://files.example/cfg\r";
        w.Files.UpdateAll();
        // The second refresh meets the same bad root and must not log it again.
        w.Files.UpdateAll();
        Assert.Equal(0, w.Files.DownloadsStarted);
        var line = Assert.Single(log.At(LogLevel.Warning), l => l.Contains("files.example"));
        Assert.Contains("https://files.example/cfg\\r", line);
    }

    // ---- online ----

    [Fact]
    public void A_good_download_serves_later_requests_and_later_runs_but_not_the_text_already_handed_out()
    {
        _server.Put("/1.0.0/gameConfig.json", GoodConfig);
        var w = Online();
        var first = w.Files.GetConfig("gameConfig");
        Assert.Equal(Builtin("gameConfig"), first);
        Assert.True(w.Pump(() => w.Stored("gameConfig") == GoodConfig));
        Assert.Equal(Builtin("gameConfig"), first);
        Assert.Equal(GoodConfig, w.Files.GetConfig("gameConfig"));

        w.Restart();
        // With the root cleared the new run has nowhere to download from, so the good text must
        // come from the stored copy.
        ConfigFilesManager.RemoteRoot = "";
        Assert.Equal(GoodConfig, ConfigFilesManager.Instance!.GetConfig("gameConfig"));
    }

    /// <summary>
    /// Status 200 alone is not enough: four of the six cases have it, with a body that is a page, a
    /// table with a page inside, nothing, or a row ending in markup.
    /// </summary>
    [Theory]
    // what the host answers for levelsConfig.txt -> the bug report names the file
    [InlineData(404, "<?xml version=\"1.0\"?><Error><Code>NoSuchKey</Code></Error>")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(200, PortalPage)]
    [InlineData(200, "number,x,y\n<html><body>Log in to continue</body></html>")]
    [InlineData(200, "")]
    [InlineData(200, "number,x\n1,0,0,0,150,300,450,12,0,0,0,0,0-1,5,1,0,1,0<Error>")]
    public void An_error_page_or_a_login_page_is_never_stored_and_the_copy_in_use_stays(int status, string body)
    {
        _server.Put("/1.0.0/levelsConfig.txt", new LocalFileHost.Answer(status, body, "Sun, 31 May 2026 12:00:00 GMT", "text/html"));
        var w = Online();
        Assert.Equal(Builtin("levelsConfig"), w.Files.GetConfig("levelsConfig"));
        // The bug report signals that the answer was processed. Without this wait the checks below
        // would pass simply because nothing had arrived yet.
        Assert.True(w.Pump(() => w.Bugs.Any(b => b.Contains("levelsConfig"))));
        w.Settle();
        Assert.Null(w.Stored("levelsConfig"));
        Assert.Equal(Builtin("levelsConfig"), w.Files.GetConfig("levelsConfig"));
        // The refused answer does carry a date, and it must leave the clock correction at 0.
        Assert.Equal(0, UnbiasedTime.ServerOffset);
    }

    [Fact]
    public void A_bad_line_ending_in_an_emoji_is_reported_cut_before_the_emoji_and_the_game_goes_on()
    {
        // The emoji takes two UTF-16 units, at positions 59 and 60. A cut after 60 units would
        // keep half of it, so the report has to stop after the 59 x's and then add the ellipsis.
        var line = new string('x', 59) + "\ud83d\ude00,abc";
        _server.Put("/1.0.0/inAppsConfig.txt", line + "\n");
        var w = Online();
        // A real log file makes the report pass through text encoding; the line logged afterwards
        // shows that writing still works.
        var logFile = Path.Combine(w.Game.Data.Path, "lexitide.log");
        Log.OpenFile(logFile);
        try
        {
            w.Files.GetConfig("inAppsConfig");
            Assert.True(w.Pump(() => w.Bugs.Any(b => b.Contains("inAppsConfig"))));
            w.Settle();
            Log.Info("a later line");
        }
        finally { Log.CloseFile(); }

        Assert.Equal("not a product line: " + new string('x', 59) + "…", ConfigFileFormats.Problem("inAppsConfig", line));
        Assert.Null(w.Stored("inAppsConfig"));
        Assert.EndsWith("a later line", File.ReadAllLines(logFile)[^1]);
    }

    [Fact]
    public void A_refused_download_keeps_the_previous_stored_copy()
    {
        _server.Put("/1.0.0/strings.csv", new LocalFileHost.Answer(200, PortalPage));
        var w = Online();
        // This has to be a valid strings file itself, or the built-in copy would be served in its
        // place.
        var previous = "KEY,EN\nPLAY_BUTTON,\"Play now\"\n";
        MultiUserPlayerPrefs.SetString("CachedFilestrings", previous, true);
        Assert.Equal(previous, w.Files.GetConfig("strings"));
        Assert.True(w.Pump(() => w.Bugs.Any(b => b.Contains("strings"))));
        Assert.Equal(previous, w.Stored("strings"));
        Assert.Equal(previous, w.Files.GetConfig("strings"));
    }

    [Fact]
    public void A_second_request_refreshes_only_after_two_minutes_and_never_during_a_level()
    {
        _server.Put("/1.0.0/tutorials.json", "{\"OneTimeTutorials\":[]}");
        var w = Online();
        w.Host.World.RegisterScene(Scenes.Game, _ => { });
        w.Files.GetConfig("tutorials");
        // Settling steps frames of zero seconds, so no game time lies between the two requests.
        w.Settle();
        w.Files.GetConfig("tutorials");
        Assert.Equal(1, w.Files.DownloadsStarted);

        w.Host.World.LoadScene(Scenes.Game);
        // One frame of 121 seconds passes the two-minute limit, so from here on the level alone
        // holds the refresh back.
        w.Host.Step(1, 121f);
        w.Files.GetConfig("tutorials");
        Assert.Equal(1, w.Files.DownloadsStarted);
        w.Files.GetConfig("fbInviteGifts"); // a first load still downloads in a level
        Assert.Equal(2, w.Files.DownloadsStarted);

        w.Host.World.RegisterScene(Scenes.Map, _ => { });
        w.Host.World.LoadScene(Scenes.Map);
        // No further time is needed: the refresh held back in the level starts on the next request
        // outside it.
        w.Files.GetConfig("tutorials");
        Assert.Equal(3, w.Files.DownloadsStarted);
        w.Settle();
        Assert.Equal(3, _server.Requested.Count);
    }

    [Fact]
    public void Nothing_is_fetched_before_the_version_is_known_and_the_first_request_goes_out_once_it_is()
    {
        _server.Put("/1.0.0/strings.csv", "KEY,EN\nPLAY_BUTTON,\"Dive in\"\n");
        var w = Online(version: null);
        w.Files.GetConfig("strings");
        w.Host.Step(3, 0f);
        Assert.Equal(0, w.Files.DownloadsStarted);

        AppVersion.appVersion = "1.0.0";
        w.Files.UpdateAll();
        Assert.True(w.Pump(() => w.Stored("strings") is not null));
        w.Settle();
        Assert.Contains("/1.0.0/strings.csv", _server.Requested);
        // An address built with a missing version would have an empty folder, such as
        // //strings.csv, which is what this looks for.
        Assert.DoesNotContain(_server.Requested, p => p.StartsWith("//", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_version_means_no_refresh_in_that_run()
    {
        // Null means the version is not known yet and may still come; an empty text means there is
        // none, so nothing is fetched.
        var w = Online(version: "");
        w.Files.UpdateAll();
        w.Host.Step(3, 0f);
        Assert.Equal(0, w.Files.DownloadsStarted);
        Assert.Empty(_server.Requested);
    }

    [Fact]
    public void The_app_version_file_is_read_whole_and_an_unreadable_one_still_lets_start_up_go_on()
    {
        var w = Offline();
        var dir = Path.Combine(w.Game.Dir, "assets");
        Directory.CreateDirectory(dir);
        // The world does not restore this static path, so the test does it in its finally block.
        var saved = AppVersion.pathToVersionFile;
        try
        {
            AppVersion.pathToVersionFile = Path.Combine(dir, "AppVersion.txt");
            File.WriteAllText(AppVersion.pathToVersionFile, "1.2.3\n");
            bool called = false;
            AppVersion.appVersion = null;
            w.Files.StartCoroutine(AppVersion.LoadVersion(() => called = true));
            // No frame is stepped in between, so the callback has to run within StartCoroutine
            // itself.
            Assert.True(called);
            // The line break is kept here; it is dropped only when an address is built.
            Assert.Equal("1.2.3\n", AppVersion.appVersion);

            AppVersion.pathToVersionFile = Path.Combine(dir, "missing.txt");
            called = false;
            w.Files.StartCoroutine(AppVersion.LoadVersion(() => called = true));
            Assert.True(called);
            Assert.Equal("", AppVersion.appVersion);
            Assert.Contains(w.Bugs, b => b.Contains("AppVersion"));
        }
        finally { AppVersion.pathToVersionFile = saved; }
    }

    // ---- server date ----

    [Theory]
    // seconds the server's date lies ahead of the device clock -> stored correction
    [InlineData(90.7, 90)]
    [InlineData(-90.7, -90)]
    [InlineData(0.4, 0)]
    [InlineData(86400.0, 86400)]
    public void The_server_date_of_a_good_answer_sets_the_clock_correction(double ahead, int stored)
    {
        var w = Online();
        // HTTP dates carry whole seconds, so the fraction sits on the device clock.
        var server = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // For 90.7 the device clock reads 11:58:29.3 against the server's 12:00:00, and the gap is
        // cut to 90. For -90.7 it reads 12:01:30.7 and the result is -90, not -91: the fraction is
        // dropped toward zero.
        w.Host.Clock.UtcNow = server.AddSeconds(-ahead);
        _server.Put("/1.0.0/adsConfig.json", "{}", server.ToString("R"));
        w.Files.GetConfig("adsConfig");
        Assert.True(w.Pump(() => w.Stored("adsConfig") is not null));
        Assert.Equal(stored, UnbiasedTime.ServerOffset);
        Assert.Equal(w.Host.Clock.Now.AddSeconds(stored), UnbiasedTime.Now());
        Assert.Equal(w.Host.Clock.UtcNow.AddSeconds(stored), UnbiasedTime.UtcNow());
    }

    /// <summary>
    /// A missing or unreadable header gives null, which differs from 0, the answer for clocks that
    /// agree.
    /// </summary>
    [Theory]
    [InlineData("Mon, 01 Jun 2026 12:01:30 GMT", 90)]
    [InlineData("Mon, 01 Jun 2026 11:58:30 GMT", -90)]
    [InlineData("not a date", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_date_header_becomes_whole_seconds_or_nothing(string? header, int? offset) =>
        Assert.Equal(offset, UnbiasedTime.OffsetFromServerDate(header, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc)));

    [Fact]
    public void The_platform_clock_offset_corrects_the_device_time()
    {
        var w = Offline();
        // This offset says how far the device runs ahead, so it is subtracted, whereas the server
        // correction is added.
        UnbiasedTime.PlatformOffset = () => 3600;
        Assert.Equal(w.Host.Clock.UtcNow.AddHours(-1), UnbiasedTime.UtcNow());
        Assert.Equal(w.Host.Clock.Now.AddHours(-1), UnbiasedTime.SimpleNow());
        // So many seconds lie far outside the range of DateTime. The test passes if Now returns at
        // all; its value is not checked.
        UnbiasedTime.PlatformOffset = () => long.MaxValue;
        _ = UnbiasedTime.Now();
    }
}
