using System.Security.Cryptography;
using System.Text;

namespace DigitRun.Platform;

/// <summary>
/// The form of a remote configuration address that may be shown, logged, stored or sent: without its user
/// information (user name and password before the host) and with every query value and the fragment replaced by
/// <see cref="Mask"/>, so "http://user:pw@host/path?api_key=K&amp;v=2" reads "http://host/path?api_key=***&amp;v=***".
/// It works on the text itself, so an address that does not parse as a URI is cleaned the same way. Query names and
/// the path stay: they say which template is fetched, and a secret belongs in the user information or a query value.
/// </summary>
public static class AddressRedaction
{
    public const string Mask = "***";

    public static string Redact(string? address)
    {
        if (string.IsNullOrEmpty(address)) { return address ?? ""; }
        string text = address;
        string fragment = "";
        int hash = text.IndexOf('#');
        if (hash >= 0)
        {
            fragment = hash + 1 < text.Length ? "#" + Mask : "#";
            text = text[..hash];
        }
        string query = "";
        int question = text.IndexOf('?');
        if (question >= 0)
        {
            query = "?" + RedactQuery(text[(question + 1)..]);
            text = text[..question];
        }
        return RemoveUserInfo(text) + query + fragment;
    }

    /// <summary>A fingerprint of the whole address (secrets included) that tells two addresses apart without
    /// holding either: a stored copy keeps it to know which address it came from.</summary>
    public static string Fingerprint(string address) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("digitrun remote config address\n" + address))).ToLowerInvariant();

    /// <summary>Replaces every place where <paramref name="address"/>'s secrets could appear in
    /// <paramref name="message"/> (the whole address, its user information, its query and fragment) with the cleaned form.</summary>
    public static string Scrub(string message, string? address)
    {
        if (string.IsNullOrEmpty(address) || string.IsNullOrEmpty(message)) { return message; }
        string result = message.Replace(address, Redact(address), StringComparison.Ordinal);
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            // The runtime's own messages may show the address as it normalised it.
            result = result.Replace(uri.AbsoluteUri, Redact(uri.AbsoluteUri), StringComparison.Ordinal);
        }
        foreach (var secret in SecretParts(address))
        {
            result = result.Replace(secret, Mask, StringComparison.Ordinal);
        }
        return result;
    }

    private static IEnumerable<string> SecretParts(string address)
    {
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        int start = scheme >= 0 ? scheme + 3 : 0;
        int end = AuthorityEnd(address, start);
        int at = address.LastIndexOf('@', end - 1, end - start);
        if (at > start) { yield return address[start..at]; }
        int question = address.IndexOf('?');
        int hash = address.IndexOf('#');
        if (question >= 0)
        {
            int stop = hash > question ? hash : address.Length;
            foreach (var part in address[(question + 1)..stop].Split('&'))
            {
                int eq = part.IndexOf('=');
                string value = eq >= 0 ? part[(eq + 1)..] : part;
                // Very short values (a version "2", a flag) would mask unrelated text; they are no secret.
                if (value.Length >= 4) { yield return value; }
            }
        }
        if (hash >= 0 && address.Length - hash - 1 >= 4) { yield return address[(hash + 1)..]; }
    }

    private static string RedactQuery(string query)
    {
        if (query.Length == 0) { return ""; }
        var parts = query.Split('&');
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part.Length == 0) { continue; }
            int eq = part.IndexOf('=');
            // A part without a name may itself be the secret ("?TOKEN").
            parts[i] = eq < 0 ? Mask : part[..(eq + 1)] + (eq + 1 < part.Length ? Mask : "");
        }
        return string.Join('&', parts);
    }

    private static string RemoveUserInfo(string text)
    {
        int scheme = text.IndexOf("://", StringComparison.Ordinal);
        int start = scheme >= 0 ? scheme + 3 : 0;
        int end = AuthorityEnd(text, start);
        if (end <= start) { return text; }
        int at = text.LastIndexOf('@', end - 1, end - start);
        return at < 0 ? text : text[..start] + text[(at + 1)..];
    }

    /// <summary>Where the authority (user information, host, port) that starts at <paramref name="start"/> ends.</summary>
    private static int AuthorityEnd(string text, int start)
    {
        int end = text.IndexOfAny(AuthorityStops, start);
        return end < 0 ? text.Length : end;
    }

    private static readonly char[] AuthorityStops = { '/', '?', '#', '\\' };
}
