using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace SkyMech.Ads;

/// <summary>
/// The payload encoding of every server exchange: Base64 of gzip-compressed UTF-8 JSON. Answers arrive
/// without the first eight bytes of their gzip stream. Answers are outside data, so every stage has a cap.
/// </summary>
public static class PayloadCodec
{
    /// <summary>Largest Base64 text accepted (4 MiB of characters, 3 MiB of gzip).</summary>
    public const int MaxEncodedLength = 4 << 20;

    /// <summary>Largest decompressed answer; a stream that inflates past it is refused (a gzip bomb stops here).</summary>
    public const int MaxDecodedBytes = 8 << 20;

    // Magic, method deflate, no flags, zero time: the header bytes the server leaves out.
    private static readonly byte[] MissingHeader = [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00];

    // .NET writes nothing at all for empty input; a request is always a whole stream, so this one is spelled out.
    private static readonly string EmptyStream = Convert.ToBase64String([0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0]);

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A complete gzip stream of the text's UTF-8 bytes, as padded standard Base64.</summary>
    public static string CompressJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return EmptyStream;
        }

        byte[] utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, utf8);
            using var output = new MemoryStream((length / 4) + 64);
            using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            {
                gzip.Write(utf8, 0, length);
            }

            return Convert.ToBase64String(output.GetBuffer(), 0, (int)output.Length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    /// <summary>
    /// Decodes an answer: Base64 text of a gzip stream from its ninth byte on. Anything that is not such
    /// a payload within the caps raises <see cref="InvalidDataException"/> and nothing else.
    /// </summary>
    public static string UnZip(string value1)
    {
        if (value1 is null)
        {
            throw new InvalidDataException("no payload");
        }

        if (value1.Length > MaxEncodedLength)
        {
            throw new InvalidDataException($"payload of {value1.Length} characters is over the {MaxEncodedLength} limit");
        }

        byte[] body;
        try
        {
            body = Convert.FromBase64String(value1);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException("payload is not Base64: " + e.Message, e);
        }

        var stream = new byte[MissingHeader.Length + body.Length];
        MissingHeader.CopyTo(stream, 0);
        body.CopyTo(stream, MissingHeader.Length);
        return Inflate(stream);
    }

    /// <summary>Like <see cref="UnZip"/>, but a bad payload gives false and an empty text instead.</summary>
    public static bool TryUnZip(string? value1, out string text, out string error)
    {
        try
        {
            text = UnZip(value1!);
            error = string.Empty;
            return true;
        }
        catch (InvalidDataException e)
        {
            text = string.Empty;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The UTF-8 text of Base64 data, within the same caps.</summary>
    public static string DecodeFrom64(string encodedData)
    {
        if (encodedData is null || encodedData.Length > MaxEncodedLength)
        {
            throw new InvalidDataException("payload missing or over the limit");
        }

        try
        {
            return StrictUtf8.GetString(Convert.FromBase64String(encodedData));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new InvalidDataException("payload is not Base64 UTF-8 text: " + e.Message, e);
        }
    }

    private static string Inflate(byte[] gzipStream)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var input = new MemoryStream(gzipStream, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            int read;
            while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > MaxDecodedBytes)
                {
                    throw new InvalidDataException($"payload inflates past the {MaxDecodedBytes} byte limit");
                }

                output.Write(buffer, 0, read);
            }

            // The inflater takes a stream cut short for a whole one; its trailer must state the size.
            if (gzipStream.Length < 18 || BinaryPrimitives.ReadUInt32LittleEndian(gzipStream.AsSpan(gzipStream.Length - 4)) != (uint)output.Length)
            {
                throw new InvalidDataException("payload is a gzip stream cut short");
            }

            return StrictUtf8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            // Corrupt deflate data, a bad trailer or bytes that are not UTF-8.
            throw new InvalidDataException("payload is not a valid gzip stream of UTF-8 text: " + e.Message, e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
