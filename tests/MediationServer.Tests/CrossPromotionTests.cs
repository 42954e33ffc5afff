/*
 * Tests the cross-promotion banner against a live server, and the list parser and icon decoder on
 * their own. The banner test builds the component on an inactive object, lets frames run so that
 * it fetches and rotates icons, then reads the server's impression and click counts. Link opening
 * goes through a process-wide hook, replaced by a recorder for that test.
 */
using System.Buffers.Binary;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using TamarCrossPromoSystem;

namespace SkyMech.MediationServer.Tests;

[Collection(ClientCollection.Name)]
public sealed class CrossPromotionTests : IAsyncLifetime
{
    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void The_banner_rotates_the_other_games_counts_impressions_per_enabling_and_a_tap_opens_the_shown_one()
    {
        using var client = new ClientHost(server);
        var previousOpener = Application.UrlOpener;
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;
        try
        {
            CustomCrossPromo.ServerBase = server.Root.ToString();
            var go = new GameObject("Promo");
            // Inactive while it is put together, so the package name is set before the component
            // is enabled.
            go.SetActive(false);
            go.AddComponent<Image>();
            var promo = go.AddComponent<CustomCrossPromo>();
            promo.ApplicationPackage = "com.varnel.skymech";
            go.SetActive(true);

            // The server lists four games; the one named in ApplicationPackage is left out, which
            // leaves three.
            Assert.True(client.RunUntil(() => CustomCrossPromo.promotionalSprites is { Count: 3 }));
            // No icon is showing before the first rotation, so a tap opens nothing.
            promo.onClick();
            Assert.Empty(opener.Opened);

            var shown = new List<string>();
            // Four rotations over three games: the fourth wraps round to the first.
            for (int i = 0; i < 4; i++)
            {
                client.Host.RunFor(CustomCrossPromo.RotationSeconds);
                shown.Add(promo.Showing!._package);
            }

            Assert.Equal(["com.varnel.harborrun", "com.varnel.cloudcourier", "com.varnel.mechforge", "com.varnel.harborrun"], shown);
            Assert.Same(promo.Showing!._sprite, go.GetComponent<Image>()!.sprite);

            promo.onClick();
            Assert.Equal("https://play.google.com/store/apps/details?id=com.varnel.harborrun", Assert.Single(opener.Opened).AbsoluteUri);

            go.SetActive(false);
            go.SetActive(true);
            client.Host.RunFor(CustomCrossPromo.RotationSeconds * 3);
            // Harborrun was shown twice in the first enabling but counted once. Enabling again and
            // rotating three times shows each game once more, so the counts reach 2. Reports
            // arrive in the background, hence the polling.
            Assert.True(client.RunUntil(() => server.Store.Promotion("com.varnel.mechforge").impressions == 2));
            Assert.True(client.RunUntil(() => server.Store.Promotion("com.varnel.harborrun") == (2, 1)));
            Assert.Equal((0, 0), server.Store.Promotion("com.varnel.skymech"));
        }
        finally
        {
            Application.UrlOpener = previousOpener;
        }
    }

    [Fact]
    public void Without_a_server_nothing_is_requested_or_shown()
    {
        using var client = new ClientHost(server);
        var promo = new GameObject("Promo").AddComponent<CustomCrossPromo>();

        client.Host.RunFor(CustomCrossPromo.RotationSeconds * 2);

        Assert.Null(promo.Showing);
        Assert.Empty(CustomCrossPromo.promotionalSprites!);
    }

    [Fact]
    public void List_files_read_the_same_with_either_line_ending() =>
        Assert.Equal(CustomCrossPromo.ParseList("a.b\n\nc.d\n"), CustomCrossPromo.ParseList("a.b\r\n\r\nc.d\r\n"));

    [Fact]
    public void Icons_are_checked_before_decoding_and_a_good_one_decodes()
    {
        var good = CrossPromotion.GeneratedIcon("#E8833A", "H");
        Assert.True(PngIcon.TryDecode(good, out var texture, out _));
        Assert.Equal((128, 128), (texture!.width, texture.height));
        // The generated icon has a transparent corner and an opaque centre, which shows that alpha
        // is decoded.
        Assert.Equal(0, texture.GetPixel(0, 0).a);
        Assert.Equal(255, texture.GetPixel(64, 64).a);

        // The cases start from a good icon or plain junk. In a PNG the width is at byte 16, the
        // bit depth at 24 and the interlace flag at 28; the pixel case overwrites bytes 61 to 89.
        var cases = new (string why, byte[] data)[]
        {
            ("over 256 KiB", good.Concat(new byte[PngIcon.MaxBytes]).ToArray()),
            ("not a PNG", "GIF89a..........................."u8.ToArray()),
            ("513 pixels wide", WithHeader(good, h => BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(16), 513))),
            ("16-bit", WithHeader(good, h => h[24] = 16)),
            ("interlaced", WithHeader(good, h => h[28] = 1)),
            ("cut short", good[..200]),
            ("corrupt pixels", good.Select((b, i) => i is > 60 and < 90 ? (byte)0xAA : b).ToArray()),
        };
        foreach (var (why, data) in cases)
        {
            Assert.False(PngIcon.TryDecode(data, out _, out var reason), why);
            Assert.False(string.IsNullOrEmpty(reason), why);
        }
    }

    /// <summary>
    /// Edits a copy, so the good icon stays intact for the cases that follow.
    /// </summary>
    private static byte[] WithHeader(byte[] png, Action<byte[]> edit)
    {
        var copy = png.ToArray();
        edit(copy);
        return copy;
    }
}
