/*
 * Checks the payload codec in both directions, and the JSON and body decoding around it. The two
 * forms differ: a request is a whole gzip stream in base64, while an answer lacks the first eight
 * bytes, which UnZip supplies before inflating. Gunzip reads requests independently of the codec,
 * and AsAnswer builds answers as the server would. The remaining tests hold the codec to its
 * limits on size, length and depth, and use random input to check that InvalidDataException is the
 * only error it raises.
 */
using System.IO.Compression;
using System.Text;
using CsCheck;

namespace SkyMech.Ads.Tests;

public sealed class PayloadCodecTests
{
    // A server answer: the gzip stream of {"message":"completed", "sessionToken":"t"} from its ninth byte on.
    private const string AnswerVector = "AgOrVspNLS5OTE9VslJKzs8tyEktSU1R0lFQKgYKZ+bnheRnp+YB5UqUagGv7nDmKwAAAA==";

    /// <summary>
    /// Uses the platform's own gzip reader, so a mistake made the same way in both halves of the
    /// codec cannot hide.
    /// </summary>
    private static string Gunzip(byte[] stream)
    {
        using var gzip = new GZipStream(new MemoryStream(stream), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static string AsAnswer(string text)
    {
        using var output = new MemoryStream();
        // The inner using ends before ToArray because the gzip trailer is written on dispose.
        // leaveOpen keeps the memory stream usable afterwards.
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(text));
        }

        // GZipStream writes nothing for empty input; the codec's own empty stream stands in.
        byte[] stream = text.Length == 0 ? Convert.FromBase64String(PayloadCodec.CompressJson(text)) : output.ToArray();
        // A plain gzip header is ten bytes long, so cutting eight leaves its last two at the front
        // of the answer.
        return Convert.ToBase64String(stream[8..]);
    }

    [Fact]
    public void An_answer_vector_decodes_to_its_text()
    {
        Assert.Equal("{\"message\":\"completed\", \"sessionToken\":\"t\"}", PayloadCodec.UnZip(AnswerVector));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"eventStats\":[ {\"adID\":\"0\"} ]}")]
    [InlineData("天空机甲 ✈ with \"quotes\" and \u0001 control")]
    public void A_request_is_a_complete_gzip_stream_in_padded_base64(string text)
    {
        string encoded = PayloadCodec.CompressJson(text);
        byte[] stream = Convert.FromBase64String(encoded);

        Assert.Equal(0, encoded.Length % 4);
        // The gzip signature bytes, followed by 8 for the deflate method.
        Assert.Equal([0x1F, 0x8B, 0x08], stream[..3]);
        Assert.Equal(text, Gunzip(stream));
        // The server's own form of the same text decodes back as well.
        Assert.Equal(text, PayloadCodec.UnZip(AsAnswer(text)));
    }

    /// <summary>
    /// The rows fail at different stages: the first is not base64, and the second decodes to three
    /// bytes that form no stream.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    [InlineData("H4sIAAAAAAACA8tIzcnJBwCGphA2BQAAAA==")] // a whole stream: the doubled header is not valid
    public void Junk_is_refused_with_the_one_expected_error(string junk)
    {
        Assert.Throws<InvalidDataException>(() => PayloadCodec.UnZip(junk));
        // The Try form reports the same refusal through its result, with empty text and a filled
        // error.
        Assert.False(PayloadCodec.TryUnZip(junk, out string text, out string error));
        Assert.Equal(string.Empty, text);
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// The encoding name is matched without regard to case, and with no encoding the body comes
    /// back untouched.
    /// </summary>
    [Theory]
    [InlineData("gzip", "%%% not base64", "")]
    [InlineData("GZIP", AnswerVector, "{\"message\":\"completed\", \"sessionToken\":\"t\"}")]
    [InlineData("", "{\"plain\":1}", "{\"plain\":1}")]
    public void An_answer_body_decodes_or_gives_nothing_with_one_log_line(string encoding, string body, string expected)
    {
        using var host = new Engine.Hosting.HeadlessHost();

        Assert.Equal(expected, ServerConfig.DecodeBody(body, encoding));
        // An empty result means decoding failed and must leave exactly one log entry; a success
        // leaves none.
        Assert.Equal(expected.Length == 0 ? 1 : 0, host.Log.Entries.Count(e => e.Message.Contains("Unzipping", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_gzip_bomb_stops_at_the_output_cap()
    {
        // One character past the cap, yet highly repetitive, so it passes the check on encoded
        // length and has to be stopped while inflating.
        string bomb = AsAnswer(new string('0', PayloadCodec.MaxDecodedBytes + 1));
        Assert.True(bomb.Length < 64 * 1024, "it is small on the wire");

        var e = Assert.Throws<InvalidDataException>(() => PayloadCodec.UnZip(bomb));
        Assert.Contains("limit", e.Message, StringComparison.Ordinal);
        // A text of exactly the cap still decodes: the limit is inclusive.
        Assert.Equal(PayloadCodec.MaxDecodedBytes, PayloadCodec.UnZip(AsAnswer(new string('0', PayloadCodec.MaxDecodedBytes))).Length);
    }

    [Fact]
    public void Base64_over_the_length_cap_is_refused_before_decoding()
    {
        // The letter A is valid base64, so the word "limit" in the message shows that length
        // caused the refusal and not bad characters.
        var e = Assert.Throws<InvalidDataException>(() => PayloadCodec.UnZip(new string('A', PayloadCodec.MaxEncodedLength + 4)));
        Assert.Contains("limit", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Json_nested_past_the_depth_cap_is_not_an_object()
    {
        // The outer object adds one more level around the MaxDepth + 1 arrays.
        string deep = "{\"a\":" + new string('[', VAJson.MaxDepth + 1) + new string(']', VAJson.MaxDepth + 1) + "}";
        Assert.False(VAJson.TryParseObject(deep, out _));
        Assert.True(VAJson.TryParseObject("{\"a\":[[1]]}", out var ok));
        // On success the caller owns the parsed document and has to dispose it.
        ok!.Dispose();
    }

    [Fact]
    public void Any_text_either_decodes_or_is_refused_without_another_exception()
    {
        // Only InvalidDataException is caught, so any other exception escapes the lambda and fails
        // the sample.
        Gen.String.Sample(text =>
        {
            try
            {
                PayloadCodec.UnZip(text);
            }
            catch (InvalidDataException)
            {
            }
        });
    }

    [Fact]
    public void Any_bytes_as_an_answer_either_decode_or_are_refused_without_another_exception()
    {
        // Half the cases start like a real answer (XFL, OS, a deflate block) so the inflater is reached.
        var bytes = Gen.Frequency(
            (1, Gen.Byte.Array[0, 200]),
            (1, Gen.Byte.Array[0, 200].Select(b => new byte[] { 0x02, 0x03 }.Concat(b).ToArray())));
        bytes.Sample(b =>
        {
            try
            {
                PayloadCodec.UnZip(Convert.ToBase64String(b));
            }
            catch (InvalidDataException)
            {
            }
        });
    }

    /// <summary>
    /// The upper bound U+D7FF lies just below the surrogate range. Length 0 is included, which
    /// takes the empty-text branch of AsAnswer.
    /// </summary>
    [Fact]
    public void Every_text_survives_the_answer_encoding()
    {
        // Any text without lone surrogates, which UTF-8 cannot carry.
        Gen.String[Gen.Char['\u0000', '\uD7FF'], 0, 300].Sample(text => Assert.Equal(text, PayloadCodec.UnZip(AsAnswer(text))));
    }
}
