/*
 * Pins down the conversions between float colours, byte colours and hex text, along with the
 * arithmetic on them. Byte colours must survive the trip through floats exactly, while floats
 * outside 0 to 1 are kept by the operators and clamped only on conversion to bytes.
 */
using SkyMech.Engine;

namespace SkyMech.Engine.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Digits are read as red, green, blue and optional alpha, in either case: 40 in hex gives
    /// alpha 64, and six digits give 255. The # is optional and outer spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("102030", 16, 32, 48, 255)]
    [InlineData("  #00000000 ", 0, 0, 0, 0)]
    public void From_hex_parses_six_and_eight_digits(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(new Color32(r, g, b, a), Color.FromHex(hex).ToColor32());
    }

    /// <summary>
    /// The last row has the right length, six characters, so only a check of each character rejects
    /// its minus sign.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("#-12345")]
    public void From_hex_rejects_malformed(string hex)
    {
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.False(Color.TryParseHex(hex, out _));
    }

    [Fact]
    public void To_hex_round_trips_through_from_hex()
    {
        var c = new Color32(12, 200, 7, 99);
        // Alpha is written as well: 99 is 63 in hex.
        Assert.Equal("#0CC80763", c.ToColor().ToHex());
        Assert.Equal(c, Color.FromHex(c.ToColor().ToHex()).ToColor32());
    }

    [Fact]
    public void Color32_every_byte_survives_a_round_trip_through_float()
    {
        for (var v = 0; v < 256; v++)
        {
            // Green runs backwards, so swapped channels would show up.
            var c = new Color32((byte)v, (byte)(255 - v), (byte)v, (byte)v);
            Assert.Equal(c, ((Color)c).ToColor32());
        }
    }

    [Fact]
    public void Color32_clamps_out_of_range_and_NaN()
    {
        // The assignment converts implicitly. NaN becomes 0, and 0.5 * 255 = 127.5 rounds up to
        // 128.
        Color32 c = new Color(1.7f, -0.3f, float.NaN, 0.5f);
        Assert.Equal(new Color32(255, 0, 0, 128), c);
    }

    [Fact]
    public void Lerp_clamps_T_but_unclamped_extrapolates()
    {
        var from = new Color(0f, 0.2f, 1f, 1f);
        var to = new Color(1f, 0.4f, 0f, 0f);
        Assert.Equal(new Color(0.5f, 0.3f, 0.5f, 0.5f), Color.Lerp(from, to, 0.5f));
        Assert.Equal(to, Color.Lerp(from, to, 3f));
        Assert.Equal(from, Color.Lerp(from, to, -1f));
        // Red goes from 0 to 1, so t = 2 gives 2, with no clamping of t or result.
        Assert.Equal(2f, Color.LerpUnclamped(from, to, 2f).r);
    }

    [Fact]
    public void Operators_work_per_channel()
    {
        var c = new Color(0.5f, 0.25f, 1f, 0.5f);
        Assert.Equal(new Color(1f, 0.5f, 2f, 1f), c * 2f);
        Assert.Equal(c * 2f, 2f * c);
        Assert.Equal(new Color(0.25f, 0.25f, 0.5f, 0.25f), c * new Color(0.5f, 1f, 0.5f, 0.5f));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.1f), c.WithAlpha(0.1f));
        Assert.True(Color.white != Color.clear);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Color.white);
    }

    [Fact]
    public void Color32_tinted_multiplies_and_clamps()
    {
        var c = new Color32(200, 100, 50, 255);
        // Per channel: 200 * 0.5, 100 * 1 and 50 * 2 all give 100, and alpha 127.5 rounds to 128.
        Assert.Equal(new Color32(100, 100, 100, 128), c.Tinted(new Color(0.5f, 1f, 2f, 0.5f)));
        Assert.Equal(c, c.Tinted(Color.white));
    }
}
