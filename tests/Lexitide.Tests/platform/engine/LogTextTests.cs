/*
 * Logs a message with markup and checks that the captured info line has lost its rich text tags.
 */
using Lexitide.Tests.Foundation;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Platform.Engine;

public sealed class LogTextTests
{
    /// <summary>
    /// The last two cases guard the other side: angle brackets that form no known tag must stay in
    /// the text.
    /// </summary>
    [Theory]
    [InlineData("<color=green>Fetch completed successfully!</color>", "Fetch completed successfully!")]
    [InlineData("<b>bold</b> and <i>slanted</i> and <size=20>big</size>", "bold and slanted and big")]
    [InlineData("<COLOR=#FF0000>red</COLOR>", "red")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("score <100> kept", "score <100> kept")]
    public void A_log_line_carries_no_rich_text_tags(string message, string written)
    {
        using var log = new LogCapture();
        Log.Info(message);
        Assert.Contains(written, log.At(LogLevel.Info));
    }
}
