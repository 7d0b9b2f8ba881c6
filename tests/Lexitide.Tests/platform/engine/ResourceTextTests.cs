/*
 * Writes small text files in several encodings to a temporary folder, points the static
 * Resources.Root at it, and checks that loading gives back the plain text. The constructor and
 * Dispose bracket each case, so the earlier root is back afterwards.
 */
using System.Text;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Platform.Engine;

/// <summary>A resource's text reads as the file holds it, whatever byte-order mark it opens with.</summary>
public sealed class ResourceTextTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-res-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before the
    /// test changed it.
    /// </summary>
    readonly string _root = Resources.Root;

    public ResourceTextTests()
    {
        Directory.CreateDirectory(_dir);
        Resources.Root = _dir;
    }

    public void Dispose()
    {
        // The cases reuse the name "words", so what this one loaded is released before the root
        // moves back.
        Resources.UnloadUnusedAssets();
        Resources.Root = _root;
        Directory.Delete(_dir, true);
    }

    void Write(string name, Encoding encoding, bool mark, string text)
    {
        var body = encoding.GetBytes(text);
        // GetBytes does not write a byte-order mark, so the encoding's preamble is put in front by
        // hand.
        File.WriteAllBytes(Path.Combine(_dir, name + ".txt"), mark ? [.. encoding.GetPreamble(), .. body] : body);
    }

    [Theory]
    [InlineData("utf-8 without a mark", "utf-8", false)]
    [InlineData("utf-8 with its mark", "utf-8", true)]
    [InlineData("utf-16 little-endian with its mark", "utf-16", true)]
    [InlineData("utf-16 big-endian with its mark", "utf-16BE", true)]
    public void A_text_reads_without_its_mark(string _, string encoding, bool mark)
    {
        Write("words", Encoding.GetEncoding(encoding), mark, ",bär,öl,straße,");
        Assert.Equal(",bär,öl,straße,", Resources.LoadText("words"));
    }

    [Fact]
    public void Two_halves_read_as_one_text_each_without_its_mark()
    {
        Write("first", new UTF8Encoding(true), true, ",aal,bär,");
        Write("second", new UTF8Encoding(false), false, "öl,zug,");
        Assert.Equal(",aal,bär,öl,zug,", Resources.LoadJoinedText("first", "second", out bool found));
        Assert.True(found);
        // The halves are not equal: without the second the first still comes back, with found
        // false, but without the first the result is null.
        Assert.Equal(",aal,bär,", Resources.LoadJoinedText("first", "missing", out found));
        Assert.False(found);
        Assert.Null(Resources.LoadJoinedText("missing", "second", out _));
    }
}
