/*
 * Collects form fields in the order they were added and turns any sequence of name and value pairs
 * into a urlencoded request body. WebRequest.Post calls Encode directly, so its input need not be
 * a WebForm.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace SkyMech.Engine.Net;

/// <summary>Ordered form fields for <see cref="WebRequest.Post"/>; a name may repeat.</summary>
public sealed class WebForm : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> fields = new();

    public int Count => fields.Count;

    public void AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>application/x-www-form-urlencoded, UTF-8, spaces as '+'.</summary>
    internal static byte[] Encode(IEnumerable<KeyValuePair<string, string>> form)
    {
        var builder = new StringBuilder();
        foreach (var (name, value) in form)
        {
            // Checked again because the pairs may come from another collection that skipped
            // AddField.
            ArgumentException.ThrowIfNullOrEmpty(name, nameof(form));
            // Names are never empty, so a non-empty builder means a field has already been
            // written.
            if (builder.Length > 0)
            {
                builder.Append('&');
            }

            builder.Append(Escape(name)).Append('=').Append(Escape(value ?? string.Empty));
        }

        return Encoding.UTF8.GetBytes(builder.ToString());
    }

    /// <summary>
    /// A literal plus is escaped to %2B first, so '+' can stand for a space: "a b+c" becomes
    /// "a+b%2Bc".
    /// </summary>
    private static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);
}
