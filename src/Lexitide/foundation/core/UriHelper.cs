namespace Lexitide.Foundation.Core;

/// <summary>Reads the query of a link (the gift link that opened the game).</summary>
public static class UriHelper
{
    /// <summary>
    /// Query keys to their values, as they stand in the link (no percent-decoding); a part without
    /// "=" maps its key to null. A key given twice is refused with an <see cref="ArgumentException"/>:
    /// the caller, which handles outside input, decides what to do with such a link.
    /// </summary>
    public static Dictionary<string, string?> DecodeQueryParameters(Uri? uri)
    {
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (uri is null) return map;
        string query;
        if (uri.IsAbsoluteUri) query = uri.Query;
        else
        {
            var s = uri.OriginalString;
            int hash = s.IndexOf('#');
            if (hash >= 0) s = s[..hash];
            int q = s.IndexOf('?');
            query = q < 0 ? "" : s[q..];
        }
        if (query.Length <= 1) return map;
        foreach (var part in query[1..].Split('&'))
        {
            var pieces = part.Split('=');
            map.Add(pieces[0], pieces.Length > 1 ? pieces[1] : null);
        }
        return map;
    }
}
