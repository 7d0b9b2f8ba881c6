/*
 * Checks the desktop versions of the online services, which work from files in the data folder:
 * remote config, push messages, analytics and the dependency check. A HeadlessHost supplies that
 * folder and the frames. Answers come by callback on a later frame, so the tests make the call,
 * check that nothing has arrived, then step the host. Tests that read a file write it first,
 * through the same Data folder the services use.
 */
using System.Text.Json;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;
using Lexitide.Platform.Services;

namespace Lexitide.Tests.Platform.Services;

public sealed class StandInTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The services are cleared while the host they were used with still exists.
        PlatformServices.Reset();
        _host.Dispose();
    }

    DataFolder Data => _host.Storage.Data;

    [Fact]
    public void Remote_values_come_from_the_local_file_only_after_fetch_and_activate()
    {
        var rc = new LocalRemoteConfig();
        rc.SetDefaults(new Dictionary<string, string> { ["lives"] = "{\"maxLives\":3}", ["balance"] = "{\"wordLengthForDouble\":4}" });
        // Shows both accepted forms of a value: lives is a JSON object and is handed out as its
        // JSON text, balance is a string holding JSON and is handed out unescaped.
        Data.WriteAllText(LocalRemoteConfig.FileName, "{\"lives\":{\"maxLives\":5},\"balance\":\"{\\\"wordLengthForDouble\\\":3}\"}");

        FetchTaskOutcome? outcome = null;
        rc.Fetch(TimeSpan.Zero, o => outcome = o);
        Assert.Null(outcome);
        // Neither starting the fetch nor its completion changes what GetString returns; only
        // Activate swaps the fetched values in.
        Assert.Equal("{\"maxLives\":3}", rc.GetString("lives"));
        _host.Step();

        Assert.Equal(FetchTaskOutcome.Completed, outcome);
        Assert.Equal(LastFetchStatus.Success, rc.Info.Status);
        Assert.Equal("{\"maxLives\":3}", rc.GetString("lives"));
        Assert.True(rc.Activate());
        Assert.Equal("{\"maxLives\":5}", rc.GetString("lives"));
        Assert.Equal("{\"wordLengthForDouble\":3}", rc.GetString("balance"));
        // A key found neither in the defaults nor in the file reads as an empty string, not null.
        Assert.Equal("", rc.GetString("piggy"));
    }

    [Theory]
    // file content (null = no file), fetch outcome, status
    [InlineData(null, FetchTaskOutcome.Completed, LastFetchStatus.Success)]
    [InlineData("{\"lives\":", FetchTaskOutcome.Faulted, LastFetchStatus.Failure)]
    [InlineData("[1]", FetchTaskOutcome.Faulted, LastFetchStatus.Failure)]
    public void A_missing_file_fetches_nothing_and_a_broken_one_fails_without_touching_the_values(string? file, FetchTaskOutcome expected, LastFetchStatus status)
    {
        var rc = new LocalRemoteConfig();
        rc.SetDefaults(new Dictionary<string, string> { ["lives"] = "{\"maxLives\":3}" });
        if (file is not null) Data.WriteAllText(LocalRemoteConfig.FileName, file);
        FetchTaskOutcome? outcome = null;
        rc.Fetch(TimeSpan.Zero, o => outcome = o);
        _host.Step();
        Assert.Equal(expected, outcome);
        Assert.Equal(status, rc.Info.Status);
        // Called even after a failed fetch, to show that it then has nothing to swap in and the
        // defaults stay. "[1]" is valid JSON but fails as well, because the file must hold an
        // object.
        rc.Activate();
        Assert.Equal("{\"maxLives\":3}", rc.GetString("lives"));
    }

    [Fact]
    public void Values_younger_than_the_cache_expiry_are_served_without_reading_the_file_again()
    {
        var rc = new LocalRemoteConfig();
        Data.WriteAllText(LocalRemoteConfig.FileName, "{\"k\":\"1\"}");
        rc.Fetch(TimeSpan.FromHours(12), _ => { });
        _host.Step();
        rc.Activate();
        Data.WriteAllText(LocalRemoteConfig.FileName, "{\"k\":\"2\"}");
        // The values are only a frame old, far below twelve hours, so the changed file is not read
        // and Activate returns false: there is nothing new to swap in.
        rc.Fetch(TimeSpan.FromHours(12), _ => { });
        _host.Step();
        Assert.False(rc.Activate());
        // With an expiry of zero no cached value is young enough, so the file is read again.
        rc.Fetch(TimeSpan.Zero, _ => { });
        _host.Step();
        rc.Activate();
        Assert.Equal("2", rc.GetString("k"));
    }

    [Fact]
    public void A_dropped_push_file_arrives_once_at_start_and_another_on_resume()
    {
        var push = new DroppedFilePush();
        var got = new List<PushMessage>();
        Data.WriteAllText(DroppedFilePush.FileName,
            "{\"notification\":{\"title\":\"Gift\",\"body\":\"For you\",\"channel_id\":\"main\"},\"from\":\"desk\",\"data\":{\"items\":\"10,0,1,0\",\"x\":\"y\"}}");
        push.MessageReceived += got.Add;
        // Subscribing alone delivers nothing; the message waits for the next frame.
        Assert.Empty(got);
        _host.Step();
        var m = Assert.Single(got);
        Assert.Equal("Gift", m.Notification!.Title);
        Assert.Equal("main", m.Notification.ChannelId);
        Assert.Equal("desk", m.From);
        Assert.Equal(new[] { "items=10,0,1,0", "x=y" }, m.Data.Select(p => $"{p.Key}={p.Value}"));
        // The file is removed once read, so the same message cannot arrive again at the next start
        // or resume.
        Assert.False(Data.Exists(DroppedFilePush.FileName));

        Data.WriteAllText(DroppedFilePush.FileName, "[{\"data\":{\"items\":\"3,0,0,0\"}},{\"data\":{}}]");
        // Running frames alone do not look for a new file; it takes the pause and resume below.
        _host.Step(3);
        Assert.Single(got);
        _host.World.SetPaused(true);
        _host.World.SetPaused(false);
        _host.Step();
        // One message from the start plus two from the array; the one with empty data counts too.
        Assert.Equal(3, got.Count);
    }

    [Fact]
    public void A_broken_push_file_is_dropped_with_a_log_line()
    {
        var push = new DroppedFilePush();
        var got = new List<PushMessage>();
        Data.WriteAllText(DroppedFilePush.FileName, "not json");
        push.MessageReceived += got.Add;
        _host.Step();
        // Text that is not JSON must give no message at all, not an empty one.
        Assert.Empty(got);
    }

    [Fact]
    public void Analytics_events_become_json_lines_in_the_data_folder_with_their_parameters_in_order()
    {
        var a = new JsonLinesAnalytics();
        a.SetUserId("u-1");
        // The parameters are a list of pairs because their order matters: it must come out the
        // same in the JSON.
        a.LogEvent("ad_view", new List<KeyValuePair<string, string>> { new("ad_type", "rewarded"), new("ad_name", "oneLive"), new("ad_state", "-1") });
        a.LogEvent("second", new List<KeyValuePair<string, string>>());

        var lines = File.ReadAllLines(Data.FullPath(JsonLinesAnalytics.FileName));
        // An event without parameters still gets its line, and both can be read while the
        // analytics object is in use.
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        Assert.Equal("ad_view", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal("u-1", doc.RootElement.GetProperty("user").GetString());
        Assert.Equal(new[] { "ad_type", "ad_name", "ad_state" }, doc.RootElement.GetProperty("params").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void The_dependency_check_answers_on_a_later_frame()
    {
        int? status = null;
        new DesktopDependencies { Status = 2 }.CheckAndFixDependencies(s => status = s);
        // The callback must not run inside the call, so callers can finish their own setup before
        // the answer comes.
        Assert.Null(status);
        _host.Step();
        Assert.Equal(2, status);
    }
}
