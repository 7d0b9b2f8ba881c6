/*
 * Runs WebRequest inside a coroutine against a fake backend, so no network is needed.
 * WebRequest.Backend is static: each test puts its own FakeHttp there before fetching, and Dispose
 * restores the saved one. Fetcher yields the request, and its Resumed flag shows when the engine
 * let the coroutine go on.
 */
using System.Collections;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly IHttpBackend _saved = WebRequest.Backend;
    public void Dispose() { WebRequest.Backend = _saved; _host.Dispose(); }

    sealed class FakeHttp : IHttpBackend
    {
        /// <summary>
        /// The test completes this task itself, so it decides in which frame the answer arrives;
        /// completed beforehand, the answer is there from the start.
        /// </summary>
        public readonly TaskCompletionSource<HttpAnswer> Pending = new();
        public Task<HttpAnswer> GetAsync(string url, CancellationToken cancel) => Pending.Task;
    }

    sealed class Fetcher : Component
    {
        public WebRequest? Request;
        public bool Resumed;
        public IEnumerator Fetch(string url)
        {
            Request = WebRequest.Get(url);
            yield return Request;
            Resumed = true;
        }
    }

    [Fact]
    public void A_timed_step_waits_frames_for_the_answer_and_then_reads_status_body_and_headers()
    {
        var http = new FakeHttp();
        WebRequest.Backend = http;
        var f = new GameObject("f").AddComponent<Fetcher>();
        f.StartCoroutine(f.Fetch("https://files.example/v1/gameConfig.json"));
        _host.Step(5);
        Assert.False(f.Resumed);
        // The header is stored as DATE and read back as Date, so the lookup has to ignore case.
        http.Pending.SetResult(new HttpAnswer(200, "{}"u8.ToArray(), new Dictionary<string, string> { ["DATE"] = "Sun, 27 Dec 2026 10:00:00 GMT" }));
        _host.Step();
        Assert.True(f.Resumed);
        Assert.True(f.Request!.succeeded);
        Assert.Equal("{}", f.Request.text);
        Assert.Equal("Sun, 27 Dec 2026 10:00:00 GMT", f.Request.GetResponseHeader("Date"));
    }

    [Theory]
    [InlineData("", "not a web address")]
    [InlineData("file:///etc/passwd", "not a web address")]
    [InlineData("https://files.example/x", "HTTP 404")]
    public void Bad_addresses_and_failed_answers_report_an_error_instead_of_a_body(string url, string error)
    {
        var http = new FakeHttp();
        // The backend would answer 404 to any address, yet the first two cases expect the address
        // message; only the https one reports the status.
        http.Pending.SetResult(new HttpAnswer(404, Array.Empty<byte>(), new Dictionary<string, string>()));
        WebRequest.Backend = http;
        var f = new GameObject("f").AddComponent<Fetcher>();
        f.StartCoroutine(f.Fetch(url));
        _host.Step(2);
        Assert.True(f.Resumed);
        Assert.False(f.Request!.succeeded);
        Assert.Contains(error, f.Request.error);
    }
}
