using System.Collections;
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Net;
using SkyMech.Engine.UI;

namespace TamarCrossPromoSystem;

/// <summary>One promotion whose icon loaded.</summary>
public sealed class CustomSprite
{
    public CustomSprite(Texture2D texture, string package)
    {
        _sprite = texture;
        _package = package;
    }

    public Texture2D _sprite { get; }

    public string _package { get; }
}

/// <summary>
/// A banner on an image that rotates the publisher's other games every 3 s and opens the one on show when
/// tapped. The list and icons load once per process; impressions are reported once per enabling.
/// </summary>
public sealed class CustomCrossPromo : Behaviour
{
    public const float RotationSeconds = 3f;
    public const string StoreDetailsUrl = "https://play.google.com/store/apps/details?id=";
    private const long MaxListBytes = 64 * 1024;
    private const int MaxPackages = 32;

    public static string platform = "Android";
    public static List<string> packages = new();
    public static List<CustomSprite>? promotionalSprites;

    public string ApplicationPackage = string.Empty;
    public bool is3DGame = true;
    public string? url;
    public List<string> packageCheck = new();
    public int currentPromotionIndex = -1;

    /// <summary>The cross-promotion server's root (https, or http to loopback); empty: no server, nothing shown.</summary>
    public static string ServerBase { get; set; } = string.Empty;

    /// <summary>The image the promotions are shown on; the component's own when not set.</summary>
    public Image? banner;

    /// <summary>Shown with the first promotion (a frame, a caption); nothing of the banner shows before.</summary>
    public GameObject? showWhenPromoting;

    private Coroutine? routine;

    /// <summary>The promotion on show, or null before the first one is.</summary>
    public CustomSprite? Showing =>
        promotionalSprites is { } list && currentPromotionIndex >= 0 && currentPromotionIndex < list.Count ? list[currentPromotionIndex] : null;

    /// <summary>Forgets what this process loaded (a new headless host, a test).</summary>
    public static void ResetProcess()
    {
        packages = new List<string>();
        promotionalSprites = null;
        ServerBase = string.Empty;
    }

    public void onClick()
    {
        if (Showing is not { } promotion)
        {
            return;
        }

        try
        {
            Send(StatsUrl(promotion._package, click: true));
        }
        catch (InvalidOperationException)
        {
            // A report that cannot be sent is not worth a failed tap.
        }

        var page = StoreDetailsUrl + Uri.EscapeDataString(promotion._package);
        if (Uri.TryCreate(page, UriKind.Absolute, out var target) && (target.Scheme == Uri.UriSchemeHttps || target.Scheme == Uri.UriSchemeHttp))
        {
            Application.OpenURL(target.AbsoluteUri);
        }

        VarnelTamarUtills.logScreen("CustomCrossPromotionClicked");
    }

    protected override void OnEnable()
    {
        banner ??= gameObject.GetComponent<Image>();
        routine = StartCoroutine(Run());
    }

    protected override void OnDisable()
    {
        if (routine is not null)
        {
            StopCoroutine(routine);
            routine = null;
        }
    }

    /// <summary>The list file's packages: CR and LF both separate, blanks dropped, only plausible package names kept.</summary>
    public static List<string> ParseList(string text) =>
        text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(p => p.Length <= 128)
            .Take(MaxPackages)
            .ToList();

    private IEnumerator Run()
    {
        Debug.Log("CustomCrossPromoStarted..");
        platform = "Android";
        promotionalSprites ??= new List<CustomSprite>();
        packageCheck = new List<string>();
        if (promotionalSprites.Count > 0)
        {
            yield return Rotate();
            yield break;
        }

        if (ServerBase.Length == 0)
        {
            yield break;
        }

        using (var list = WebRequest.Get(Folder() + platform + "/Settings/crossPromo.txt"))
        {
            list.maxResponseBytes = MaxListBytes;
            yield return list.SendWebRequest();
            if (list.result != WebRequestResult.Success)
            {
                Debug.Log("Error .. " + list.error);
                yield break;
            }

            packages = ParseList(list.downloadHandler.text);
        }

        if (packages.Count == 0)
        {
            yield break;
        }

        foreach (var package in packages.ToList())
        {
            url = Folder() + platform + "/icons/" + Uri.EscapeDataString(package) + ".png";
            using var icon = WebRequest.Get(url);
            icon.maxResponseBytes = PngIcon.MaxBytes;
            yield return icon.SendWebRequest();
            if (icon.result != WebRequestResult.Success)
            {
                Debug.Log("Error .. " + icon.error);
                continue;
            }

            if (!PngIcon.TryDecode(icon.downloadHandler.data, out var texture, out var reason))
            {
                Debug.Log("Error .. " + reason);
                continue;
            }

            if (package != ApplicationPackage && !promotionalSprites.Any(p => p._package == package))
            {
                promotionalSprites.Add(new CustomSprite(texture!, package));
            }
        }

        Debug.Log("Promotions" + promotionalSprites.Count);
        yield return Rotate();
    }

    private IEnumerator Rotate()
    {
        while (true)
        {
            yield return new WaitForSeconds(RotationSeconds);
            try
            {
                var list = promotionalSprites!;
                if (list.Count == 0)
                {
                    throw new InvalidOperationException("no promotions to show");
                }

                currentPromotionIndex = currentPromotionIndex < list.Count - 1 ? currentPromotionIndex + 1 : 0;
                var promotion = list[currentPromotionIndex];
                if (banner is not null)
                {
                    banner.color = Color.white;
                    banner.sprite = promotion._sprite;
                    banner.raycastTarget = true;
                }

                showWhenPromoting?.SetActive(true);

                if (!packageCheck.Contains(promotion._package))
                {
                    packageCheck.Add(promotion._package);
                    Send(StatsUrl(promotion._package, click: false));
                }
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Debug.Log("Error in verifyTextures:" + e.Message);
            }
        }
    }

    private string Folder() => ServerBase.TrimEnd('/') + (is3DGame ? "/sugarvale/CrossPromotion/" : "/sugarvale/CrossPromotion/2D/");

    private static string StatsUrl(string package, bool click) =>
        ServerBase.TrimEnd('/') + "/ads_mgmt/controllers/set_ads_stats.php?package_id=" + Uri.EscapeDataString(package) +
        (click ? "&click=1&impression=0" : "&click=0&impression=1");

    /// <summary>
    /// Fire and forget, sent at once so a banner hidden right after a tap still reports it. The answer is
    /// not read; the request lets go of its resources when it ends.
    /// </summary>
    private static void Send(string address)
    {
        if (ServerBase.Length == 0)
        {
            return;
        }

        var request = WebRequest.Get(address);
        request.maxResponseBytes = 4096;
        request.SendWebRequest();
    }
}
