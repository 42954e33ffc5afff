/*
 * Checks and builds the signed date header of a request. Verify runs from cheap to costly:
 * presence, date format, age, header shape, then the MAC, and returns the first failure. Header
 * and Verify both go through Mac and SigningText, so a change to the signed text moves both sides
 * together. The class holds no state; the caller supplies key, clock and window.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace SkyMech.MediationServer;

public enum SignatureCheck
{
    Valid,
    MissingHeader,
    BadDate,
    StaleDate,
    Malformed,
    Mismatch,
}

/// <summary>
/// The request signature: HMAC-SHA256 over "(request-target): post /NAME\ndate: DATE". It covers the endpoint
/// and the date only, not the body, and a captured request replays within the date window.
/// </summary>
public static class RequestSignature
{
    /// <summary>
    /// GMT is literal text and zzz adds the offset, so a value ends like "GMT+02:00"; a bare "GMT"
    /// fails to parse.
    /// </summary>
    public const string DateFormat = "ddd, d MMM yyyy HH:mm:ss 'GMT'zzz";

    public static bool IsUsableKey(string? key) => key is { Length: 6 } && key.All(c => c is > ' ' and < (char)127);

    public static string SigningText(string name, string date) => "(request-target): post /" + name + "\ndate: " + date;

    /// <summary>The header value the client sends, for tests and tools.</summary>
    public static string Header(string name, string date, string key) =>
        "keyId=\"pda\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"" +
        Convert.ToBase64String(Mac(name, date, key)) + "\"";

    public static string FormatDate(DateTimeOffset when) => when.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The date is signed exactly as received, never reformatted, so the client must sign the same
    /// characters it sends.
    /// </summary>
    public static SignatureCheck Verify(string? date, string? header, string name, string key, DateTimeOffset now, TimeSpan window)
    {
        if (string.IsNullOrEmpty(date) || string.IsNullOrEmpty(header))
        {
            return SignatureCheck.MissingHeader;
        }

        if (!DateTimeOffset.TryParseExact(date, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var sent))
        {
            return SignatureCheck.BadDate;
        }

        // Duration drops the sign, so dates ahead of now are limited too. With a five-minute
        // window, 5:00 either way passes and 5:01 is stale.
        if ((now - sent).Duration() > window)
        {
            return SignatureCheck.StaleDate;
        }

        if (!TryReadSignature(header, out var given))
        {
            return SignatureCheck.Malformed;
        }

        return CryptographicOperations.FixedTimeEquals(given, Mac(name, date, key)) ? SignatureCheck.Valid : SignatureCheck.Mismatch;
    }

    /// <summary>
    /// Call it for failures only, as Valid would also get the default text.
    /// </summary>
    public static string Describe(SignatureCheck check) => check switch
    {
        SignatureCheck.MissingHeader => "missing DATE or SIGNATURE header",
        SignatureCheck.BadDate => "DATE is not a date",
        SignatureCheck.StaleDate => "DATE is outside the accepted window",
        SignatureCheck.Malformed => "SIGNATURE is malformed",
        _ => "SIGNATURE does not match",
    };

    private static byte[] Mac(string name, string date, string key) =>
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(SigningText(name, date)));

    // keyId="pda",algorithm="hmac-sha256",headers="(request-target) date",signature="BASE64"
    private static bool TryReadSignature(string header, out byte[] mac)
    {
        mac = [];
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in header.Split(','))
        {
            // The first '=' splits name from value, which leaves Base64 padding inside the value.
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            // The length test demands two separate quotes: a="" passes, while a=" would make the
            // slice below throw.
            if (eq <= 0 || part.Length < eq + 3 || part[eq + 1] != '"' || part[^1] != '"')
            {
                return false;
            }

            // A repeated name overwrites the earlier value.
            fields[part[..eq].Trim()] = part[(eq + 2)..^1];
        }

        if (fields.GetValueOrDefault("keyId") != "pda" || fields.GetValueOrDefault("algorithm") != "hmac-sha256" ||
            fields.GetValueOrDefault("headers") != "(request-target) date" || !fields.TryGetValue("signature", out var value))
        {
            return false;
        }

        // A longer value does not fit the buffer and a shorter one fails the count, so only
        // exactly 32 bytes, the SHA-256 size, pass.
        mac = new byte[32];
        return Convert.TryFromBase64String(value, mac, out var written) && written == 32;
    }
}
