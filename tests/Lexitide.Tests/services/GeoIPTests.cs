/*
 * Tests the country lookup of GeoIP, its memory of the last country and its rule for which service
 * addresses may be asked. The constructor points the static ServiceRoot at a local web host, and
 * Dispose puts the earlier value back. Lookup tests first put an answer on that host, then let Run
 * step frames until the lookup is done.
 */
using Lexitide.Tests.Foundation;
using Lexitide.Tests.Config;
using Lexitide.Tests.Foundation.Save;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Tests.Services;

public sealed class GeoIPTests : IDisposable
{
    readonly SavedGame _game = new();
    readonly LocalFileHost _web = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// test changed it.
    /// </summary>
    readonly string _root = GeoIP.ServiceRoot;

    public GeoIPTests()
    {
        MultiUserPlayerPrefs.Init();
        GeoIP.ServiceRoot = _web.Root;
    }

    public void Dispose()
    {
        GeoIP.ServiceRoot = _root;
        _web.Dispose();
        _game.Dispose();
    }

    // The lookup is a real web request: frames go on until its step has finished.
    void Run()
    {
        GeoIP.Init();
        // The limit is wall-clock time, not a frame count, because the answer comes over a real
        // connection. The short sleep leaves the request time between frames.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until && !GeoIP.Instance!.LookupDone)
        {
            _game.Host.Step();
            Thread.Sleep(5);
        }
        Assert.True(GeoIP.Instance!.LookupDone);
    }

    [Theory]
    // answer of the service, country after the lookup (null = none)
    [InlineData("1.2.3.4,ES,Spain,", "ES")]
    [InlineData("ES", null)]
    [InlineData("1.2.3.4, DK", " DK")]
    public void The_country_is_the_second_field_of_the_answer(string answer, string? country)
    {
        _web.Put("/csv/", answer);
        Run();
        Assert.Equal(country, GeoIP.Instance!.country);
        Assert.Equal(country is not null, MultiUserPlayerPrefs.HasKey("LastCountryDetected"));
    }

    /// <summary>
    /// No frame is stepped, so the country can only come from the stored preference.
    /// </summary>
    [Fact]
    public void The_last_country_is_known_at_once_on_the_next_run()
    {
        MultiUserPlayerPrefs.SetString("LastCountryDetected", "ES", true);
        GeoIP.ServiceRoot = "";
        GeoIP.Init();
        Assert.Equal("ES", GeoIP.CurrentCountry);
    }

    /// <summary>
    /// Plain http passes only for the loopback rows. A query, fragment, space or trailing carriage
    /// return rules out an https address. Each refusal logs one warning, except for an empty root,
    /// which is refused silently.
    /// </summary>
    [Theory]
    [InlineData("http://geo.example.com", false)]
    [InlineData("https://geo.example.com", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("ftp://geo.example.com", false)]
    [InlineData("", false)]
    [InlineData("https://geo.example.com\r", false)]
    [InlineData("https://geo.example.com/ip?key=1", false)]
    [InlineData("https://geo.example.com/#x", false)]
    [InlineData("https://geo.example.com/a b", false)]
    [InlineData("http://[::1]:8080", true)]
    public void Only_an_https_service_is_asked(string root, bool allowed)
    {
        using var log = new LogCapture();
        Assert.Equal(allowed, GeoIP.IsAllowedRoot(root));
        Assert.Equal(allowed || root.Length == 0 ? 0 : 1, log.At(LogLevel.Warning).Count());
    }
}
