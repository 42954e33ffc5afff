using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>
/// The settings dialog: music (also the master volume) and effects sliders and the rate button; the
/// language (with no host channel) and the display: full screen, vsync and a frame cap, each kept.
/// Leaving it reloads the game scene, which opens the main menu again.
/// </summary>
#pragma warning disable CS8981 // The class keeps the name the saved scenes and callers know it by.
public sealed class settings : Behaviour
#pragma warning restore CS8981
{
    public Slider? musicSlider;
    public Slider? soundSlider;
    public GameObject? languageRow;
    public Button? chinese;
    public Button? english;
    public Toggle? fullscreenToggle;
    public Toggle? vsyncToggle;
    public Button? frameCapButton;

    private string shownLanguage = string.Empty;
    private int shownCap = -1;

    public void LanguageChosen(string lang)
    {
        SoundManager.Instance?.PlayButtonClickSound();
        SystemLanguage.Choose(lang);
    }

    public void FullscreenChanged(bool on) => DisplaySettings.fullscreen = on;

    public void VSyncChanged(bool on) => DisplaySettings.vsync = on;

    /// <summary>Steps through the caps (30, 60, 120, 144, none).</summary>
    public void FrameCapClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        DisplaySettings.frameCap = DisplaySettings.NextFrameCap(DisplaySettings.frameCap);
    }

    public void MusicSliderValueChanged(float value) => SoundManager.Instance?.musicValueChanged(value);

    public void SoundSliderValueChanged(float value) => SoundManager.Instance?.soundValueChanged(value);

    public void RateUsClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        PlayerPrefs.SetInt(PrefKeys.RateUs, 1);
        Application.OpenURL(VarnelAds.Instance?.RateUsURL() ?? string.Empty);
    }

    public void BackButtonClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        SceneManager.LoadScene(SceneNames.GamePlay);
    }

    protected override void Update()
    {
        // F11 and the language can change while the dialog is open: show what holds now.
        fullscreenToggle?.SetIsOnWithoutNotify(Screen.fullScreen);
        string lang = LocalizationManagers.GetInstance.language;
        int cap = DisplaySettings.frameCap;
        if (lang == shownLanguage && cap == shownCap)
        {
            return;
        }

        shownLanguage = lang;
        shownCap = cap;
        Mark(chinese, lang == "zh");
        Mark(english, lang == "en");
        if (frameCapButton?.transform.Find("Label")?.gameObject.GetComponent<Text>() is { } label)
        {
            label.text = cap == 0
                ? LocalizationManagers.GetInstance.GetValue("settings.nocap") ?? string.Empty
                : cap.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static void Mark(Button? button, bool current)
    {
        if (button?.targetGraphic is { } g)
        {
            g.color = current ? Ui.AccentColor : Palette.Secondary;
        }
    }

    protected override void Start()
    {
        languageRow?.SetActive(SystemLanguage.PlayerChooses);
        fullscreenToggle?.SetIsOnWithoutNotify(Screen.fullScreen);
        vsyncToggle?.SetIsOnWithoutNotify(DisplaySettings.vsync);
        var sound = SoundManager.Instance;
        if (sound is null)
        {
            return;
        }

        // Showing the saved values is not a change: nothing is written back.
        musicSlider?.SetValueWithoutNotify(sound.musicValue);
        soundSlider?.SetValueWithoutNotify(sound.soundValue);
    }
}
