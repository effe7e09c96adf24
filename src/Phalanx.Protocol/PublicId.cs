using System.Security.Cryptography;
using System.Text;

namespace Phalanx.Protocol;

/// <summary>
/// The guest device id is an account's only credential, so anything shown, copied or recorded in
/// analytics uses this derived id instead: the first 10 hex digits of the id's SHA-256.
/// </summary>
public static class PublicId
{
    public static string Of(string? userId)
    {
        if (string.IsNullOrEmpty(userId)) return "";
        return Sha256Hex(userId)[..10];
    }

    public static string Sha256Hex(string text) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
