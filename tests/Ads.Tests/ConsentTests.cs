/*
 * Checks how the stored consent answer gates ad start-up: a first start waits for the dialog, and
 * a later run starts from what the store holds. The tests go through Run, which builds an AdsHost
 * with one interstitial adapter "A", adds a ConsentScript with its dialog, and steps three times
 * so both can act. An app restart is imitated by giving two Run calls the same preference store
 * and disposing the first host before the second is built. The last test leaves start-up aside and
 * checks how a brand number selects the dialog's pictures.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Ads.Tests;

public sealed class ConsentTests
{
    /// <summary>A run of the app: the facade and the consent dialog, on a store that lives across runs.</summary>
    private static (AdsHost ads, ConsentScript consent, RecordingUrlOpener opened) Run(IPreferenceStore? keep = null)
    {
        // The caller owns the returned host and must dispose it.
        var ads = new AdsHost(AdsHost.Scene(SceneTypes.MainMenu, [AdNetworkType.ADMOBINTERSTITIAL]));
        // A kept store goes in before the consent component exists and before the first step, so
        // the component reads the earlier run's answer. With null the host's own store stays in
        // place.
        if (keep is not null)
        {
            PlayerPrefs.Store = keep;
        }

        ads.Register(AdNetworkType.ADMOBINTERSTITIAL, "A");
        var opened = new RecordingUrlOpener();
        Application.UrlOpener = opened;
        var consent = new GameObject("Consent").AddComponent<ConsentScript>();
        consent.dialog = new GameObject("Dialog");
        consent.privacyPolicyLink = ["https://brand0/privacy", "https://brand1/privacy"];
        // With this brand the policy test expects the second of the two links, so changing the
        // brand or the link order changes the address asserted there.
        consent.selectedBrand = ConsentScript.brand.Tamar;
        ads.Host.Step(3);
        return (ads, consent, opened);
    }

    [Fact]
    public void First_start_shows_the_dialog_and_starts_nothing_until_ok()
    {
        var (ads, consent, _) = Run();
        using (ads)
        {
            Assert.True(consent.dialog!.activeSelf);
            // Many idle steps show that start-up waits for the answer itself and not for time to
            // pass.
            ads.Host.Step(120);
            Assert.False(ads.Ads.initCalled);

            consent.Yes();
            ads.Host.Step(3);

            Assert.False(consent.dialog.activeSelf);
            Assert.Equal((1, 1), (PlayerPrefs.GetInt("showConsent"), PlayerPrefs.GetInt("setConsent")));
            Assert.True(ads.Ads.initialized);
            // The answer must travel through the facade into the adapter, not just into the
            // preferences.
            Assert.True(ads.Adapters["A"].Consent);
            Assert.True(ads.Log.Contains("Consent: Yes pressed Consent Given 1"));
        }
    }

    [Fact]
    public void The_stored_answer_starts_the_next_run_without_a_dialog()
    {
        var store = new MemoryPreferenceStore();
        var (first, firstConsent, _) = Run(store);
        // Leaving this block disposes the first run, so the store is what the two runs have in
        // common.
        using (first)
        {
            firstConsent.Yes();
        }

        var (second, consent, _) = Run(store);
        using (second)
        {
            Assert.False(consent.dialog!.activeSelf);
            Assert.True(second.Ads.initialized);
            Assert.True(second.Adapters["A"].Consent);
            Assert.True(second.Log.Contains("Initailizing Varnel..."));
        }
    }

    [Fact]
    public void Reading_the_policy_keeps_the_dialog_and_the_next_run_starts_without_personalised_consent()
    {
        var store = new MemoryPreferenceStore();
        var (first, firstConsent, opened) = Run(store);
        using (first)
        {
            firstConsent.openPrivacyPolicy();
            first.Host.Step(3);

            Assert.True(firstConsent.dialog!.activeSelf);
            Assert.False(first.Ads.initCalled);
            // The whole list is compared, so a second opened page would fail as well as a wrong
            // one.
            Assert.Equal(["https://brand1/privacy"], opened.Opened.Select(u => u.AbsoluteUri));
        }

        var (second, consent, _) = Run(store);
        using (second)
        {
            // Yes was never pressed, yet the dialog stays away: what the first run left in the
            // store is enough to start, with consent false.
            Assert.False(consent.dialog!.activeSelf);
            Assert.True(second.Ads.initialized);
            Assert.False(second.Ads.userConsent);
            Assert.False(second.Adapters["A"].Consent);
        }
    }

    [Fact]
    public void A_dialog_reopened_after_the_answer_closes_but_a_first_start_dialog_waits()
    {
        var (ads, consent, _) = Run();
        using (ads)
        {
            // Nothing is answered yet, so Close must leave the dialog up. The same call further
            // down succeeds because Yes has come between.
            consent.Close();
            Assert.True(consent.dialog!.activeSelf);

            consent.Yes();
            consent.ShowConsentDialog();
            consent.Close();
            Assert.False(consent.dialog.activeSelf);
        }
    }

    /// <summary>
    /// Brands 3 and 9 share group pictures, while 0, 5 and 7 have their own.
    /// </summary>
    [Theory]
    [InlineData(3, "group2")]
    [InlineData(9, "group1")]
    [InlineData(0, "brand0")]
    [InlineData(5, "brand5")]
    [InlineData(7, "brand7")]
    public void The_brand_picks_its_style_and_each_image_takes_its_picture_size(int brand, string style)
    {
        var (ads, consent, _) = Run();
        using (ads)
        {
            Texture2D Picture(string name, int width) => new(width, 10, name);
            consent.bg = Ui.Image(Ui.Canvas(), "bg", UiPlace.Center(1f, 1f), Color.white);
            consent.okButton = Ui.Image(Ui.Canvas(), "ok", UiPlace.Center(1f, 1f), Color.white);
            consent.privacyButton = Ui.Image(Ui.Canvas(), "privacy", UiPlace.Center(1f, 1f), Color.white);
            // Widths are ten apart and the buttons add 1 or 2, so no two pictures share a width.
            // Brand 3 must end with group2's OK picture, 31 wide, and an image 31 wide.
            foreach (var (name, width) in new[] { ("brand0", 10), ("group1", 20), ("group2", 30), ("brand5", 40), ("brand7", 50) })
            {
                // The fields are found by name, so renaming one in ConsentScript compiles but
                // makes GetField return null and this test throw.
                var field = typeof(ConsentScript).GetField(name + "Dialog")!;
                field.SetValue(consent, Picture(name + "Dialog", width));
                typeof(ConsentScript).GetField(name + "okButton")!.SetValue(consent, Picture(name + "ok", width + 1));
                typeof(ConsentScript).GetField(name + "privacyButton")!.SetValue(consent, Picture(name + "privacy", width + 2));
            }

            consent.IntailizeDialog(brand);

            Assert.Equal(style + "Dialog", consent.bg.sprite!.name);
            Assert.Equal(style + "ok", consent.okButton.sprite!.name);
            Assert.Equal(style + "privacy", consent.privacyButton.sprite!.name);
            Assert.Equal(consent.okButton.sprite.width, consent.okButton.rectTransform!.sizeDelta.X);
        }
    }
}
