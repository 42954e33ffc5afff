/*
 * Converts between JSON and the Base64 gzip text on the wire. TryDecodeRequest turns a request
 * into text, or into a result code when the input is malformed or too large. Answer serialises a
 * JSON object, compresses it through EncodeAnswer and returns a result that writes it as the
 * response body.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace SkyMech.MediationServer;

public enum PayloadResult
{
    Ok,
    Invalid,
    TooLarge,
}

/// <summary>Requests: Base64 of a complete gzip stream. Answers: Base64 of the gzip stream from its ninth byte.</summary>
public static class Payload
{
    /// <summary>
    /// Throws on invalid bytes instead of replacing them; that exception is an ArgumentException
    /// and becomes Invalid in TryDecodeRequest.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static PayloadResult TryDecodeRequest(string base64, int maxInflated, out string text)
    {
        text = string.Empty;
        byte[] gzip;
        try
        {
            gzip = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return PayloadResult.Invalid;
        }

        try
        {
            using var input = new GZipStream(new MemoryStream(gzip, writable: false), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = input.Read(buffer)) > 0)
            {
                // Tested before the write, so the output never grows past maxInflated; exactly
                // maxInflated bytes still pass.
                if (output.Length + read > maxInflated)
                {
                    return PayloadResult.TooLarge;
                }

                output.Write(buffer, 0, read);
            }

            text = StrictUtf8.GetString(output.GetBuffer(), 0, (int)output.Length);
            return PayloadResult.Ok;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            return PayloadResult.Invalid;
        }
    }

    public static string EncodeAnswer(string json)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(json));
        }

        // The gzip stream is closed by now, so its trailer is included. The buffer can be longer
        // than the data, so Length sets the end: of 100 bytes, 92 remain after the eight skipped.
        var stream = output.GetBuffer();
        return Convert.ToBase64String(stream, 8, (int)output.Length - 8);
    }

    public static IResult Answer(JsonObject answer) => new EncodedAnswer(EncodeAnswer(answer.ToJsonString()));

    private sealed class EncodedAnswer(string body) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.StatusCode = StatusCodes.Status200OK;
            httpContext.Response.ContentType = "text/plain; charset=utf-8";
            httpContext.Response.Headers.ContentEncoding = "gzip";
            return httpContext.Response.WriteAsync(body);
        }
    }
}
