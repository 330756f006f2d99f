using System.Security.Cryptography;
using System.Text;

namespace DigitRun.Platform;

/// <summary>A short, one-way mark of a token for logs: enough to tell two tokens apart, useless to replay one.</summary>
public static class TokenFingerprint
{
    public static string Of(string? token)
    {
        if (string.IsNullOrEmpty(token)) { return "(none)"; }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        return "sha256:" + Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }
}
