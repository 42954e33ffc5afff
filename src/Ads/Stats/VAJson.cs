using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SkyMech.Ads;

/// <summary>
/// The layer's JSON conventions. Written: every scalar a string, members separated by comma-blank,
/// arrays with a blank inside each bracket. Read: leniently, with caps on length and depth, because
/// answers are outside data.
/// </summary>
public static class VAJson
{
    public const int MaxDepth = 32;

    public const int MaxTextLength = PayloadCodec.MaxDecodedBytes;

    /// <summary>Parses an object; false for anything else, for junk, or past the caps.</summary>
    public static bool TryParseObject(string? text, out JsonDocument? document)
    {
        document = null;
        if (string.IsNullOrEmpty(text) || text.Length > MaxTextLength)
        {
            return false;
        }

        try
        {
            var parsed = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth, AllowTrailingCommas = true });
            if (parsed.RootElement.ValueKind != JsonValueKind.Object)
            {
                parsed.Dispose();
                return false;
            }

            document = parsed;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A value's text whether it was quoted or not; null for a missing key, an object or an array.</summary>
    public static string? Text(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var value))
        {
            return null;
        }

        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        };
    }

    /// <summary>The value read as a decimal integer; 0 when missing or not an integer.</summary>
    public static int Int(JsonElement obj, string key) =>
        int.TryParse(Text(obj, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public static void String(StringBuilder sb, string value)
    {
        sb.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        sb.Append('"');
    }

    public static void Member(StringBuilder sb, string key, string value, bool first = false)
    {
        if (!first)
        {
            sb.Append(", ");
        }

        String(sb, key);
        sb.Append(':');
        String(sb, value);
    }

    public static void Member(StringBuilder sb, string key, int value, bool first = false) =>
        Member(sb, key, value.ToString(CultureInfo.InvariantCulture), first);
}
