/*
 * Serves canned answers over HTTP from a loopback port, so the code under test makes real
 * requests. The constructor picks a port, starts the listener and sends Serve to the background,
 * where it answers one request at a time until Dispose stops the listener. The test's thread and
 * that loop share the answers and the request list, so both are touched only under _gate.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lexitide.Tests.Config;

/// <summary>
/// A real web server on 127.0.0.1 that serves what a test puts under a path: a file, an error
/// page, a login page of a captive portal, each with the Date header the test chooses.
/// Paths without an answer get the host's 404 page.
/// </summary>
sealed class LocalFileHost : IDisposable
{
    public sealed record Answer(int Status, string Body, string? Date = null, string ContentType = "text/plain");

    readonly HttpListener _listener = new();
    readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    readonly List<string> _requested = new();
    readonly object _gate = new();
    readonly Task _loop;

    public string Root { get; }

    public LocalFileHost()
    {
        int port = FreePort();
        Root = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Root + "/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The probe has to let go of it before the
        // listener can bind the same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Put(string path, Answer answer) { lock (_gate) _answers[path] = answer; }
    public void Put(string path, string body, string? date = null) => Put(path, new Answer(200, body, date));

    /// <summary>Paths asked for so far, in order.</summary>
    public IReadOnlyList<string> Requested { get { lock (_gate) return _requested.ToList(); } }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this wait throw, which is how the loop ends on Dispose.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // AbsolutePath leaves out the query, so a request for "/a.txt?v=1" is looked up and
            // recorded as "/a.txt".
            var path = ctx.Request.Url!.AbsolutePath;
            Answer answer;
            lock (_gate)
            {
                _requested.Add(path);
                answer = _answers.TryGetValue(path, out var a) ? a
                    : new Answer(404, "<?xml version=\"1.0\"?><Error><Code>NoSuchKey</Code></Error>", ContentType: "application/xml");
            }
            // ContentLength64 counts bytes, not characters: "é" is one character but two bytes in
            // UTF-8.
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            ctx.Response.StatusCode = answer.Status;
            ctx.Response.ContentType = answer.ContentType;
            if (answer.Date is not null) ctx.Response.Headers.Set("Date", answer.Date);
            ctx.Response.ContentLength64 = bytes.Length;
            // A client that hangs up early costs only its own response; the loop goes on to the
            // next request.
            try
            {
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
