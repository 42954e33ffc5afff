using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Ads;

/// <summary>
/// The consent dialog: shown at every start until it has been dealt with, it stores the answer and
/// starts the ad facade with it.
/// </summary>
public sealed class ConsentScript : Behaviour
{
    public const string ShowConsentKey = "showConsent";
    public const string SetConsentKey = "setConsent";

    public brand selectedBrand = brand.Varnel;

    /// <summary>The privacy-policy address of each brand, indexed by brand value.</summary>
    public string[] privacyPolicyLink = [];

    public GameObject? dialog;
    public Image? bg;
    public Image? okButton;
    public Image? privacyButton;

    // The three pictures of each brand style; a style without pictures keeps the dialog's own look.
    public Texture2D? brand0Dialog;
    public Texture2D? brand0okButton;
    public Texture2D? brand0privacyButton;
    public Texture2D? group1Dialog;
    public Texture2D? group1okButton;
    public Texture2D? group1privacyButton;
    public Texture2D? group2Dialog;
    public Texture2D? group2okButton;
    public Texture2D? group2privacyButton;
    public Texture2D? brand5Dialog;
    public Texture2D? brand5okButton;
    public Texture2D? brand5privacyButton;
    public Texture2D? brand7Dialog;
    public Texture2D? brand7okButton;
    public Texture2D? brand7privacyButton;

    /// <summary>The publishing brands.</summary>
#pragma warning disable CS8981 // The enumeration keeps the name the scene data knows it by.
    public enum brand
    {
        Varnel = 0,
        Tamar = 1,
        Ostrel = 2,
        Quill = 3,
        Kestrel = 4,
        Harrier = 5,
        Falcon = 6,
        Merlin = 7,
        Osprey = 8,
        Condor = 9,
        Swift = 10,
    }
#pragma warning restore CS8981

    /// <summary>True while the dialog still has to be shown.</summary>
    public static bool showConsent() => PlayerPrefs.GetInt(ShowConsentKey) == 0;

    /// <summary>True once the player pressed ok.</summary>
    public static bool getuserconsent() => PlayerPrefs.GetInt(SetConsentKey) != 0;

    public void ShowConsentDialog() => dialog?.SetActive(true);

    /// <summary>The ok button: consent given, the ad layer starts.</summary>
    public void Yes()
    {
        dialog?.SetActive(false);
        PlayerPrefs.SetInt(ShowConsentKey, 1);
        PlayerPrefs.SetInt(SetConsentKey, 1);
        Debug.Log("Consent: Yes pressed Consent Given " + PlayerPrefs.GetInt(SetConsentKey));
        VarnelAds.Instance?.initialize(true);
    }

    /// <summary>
    /// The privacy-policy button: the dialog counts as dealt with and stays open while the page is read;
    /// the ad layer starts at the next run, with whatever answer was stored.
    /// </summary>
    public void openPrivacyPolicy()
    {
        PlayerPrefs.SetInt(ShowConsentKey, 1);
        int i = (int)selectedBrand;
        Application.OpenURL(i >= 0 && i < privacyPolicyLink.Length ? privacyPolicyLink[i] : string.Empty);
    }

    /// <summary>Closes a dialog reopened for reading; a first-start dialog must be answered and stays.</summary>
    public void Close()
    {
        if (!showConsent())
        {
            dialog?.SetActive(false);
        }
    }

    /// <summary>Applies a brand's pictures, each image taking its picture's own size.</summary>
    public void IntailizeDialog(int id)
    {
        var (dialogPicture, okPicture, privacyPicture) = id switch
        {
            0 => (brand0Dialog, brand0okButton, brand0privacyButton),
            2 or 3 or 6 => (group2Dialog, group2okButton, group2privacyButton),
            5 => (brand5Dialog, brand5okButton, brand5privacyButton),
            7 => (brand7Dialog, brand7okButton, brand7privacyButton),
            _ => (group1Dialog, group1okButton, group1privacyButton),
        };
        Apply(bg, dialogPicture);
        Apply(okButton, okPicture);
        Apply(privacyButton, privacyPicture);
    }

    protected override void Start()
    {
        bool ask = showConsent();
        dialog?.SetActive(ask);
        IntailizeDialog((int)selectedBrand);
        if (!ask)
        {
            // Dealt with in an earlier run: the stored answer goes to every adapter.
            VarnelAds.Instance?.initialize(getuserconsent());
            Debug.Log("Initailizing Varnel...");
        }
    }

    private static void Apply(Image? image, Texture2D? picture)
    {
        if (image is null || picture is null)
        {
            return;
        }

        image.sprite = picture;
        if (image.rectTransform is { } rect)
        {
            rect.sizeDelta = new Vector2(picture.width, picture.height);
        }
    }
}
