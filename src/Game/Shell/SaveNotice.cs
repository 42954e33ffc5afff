using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>
/// Tells the player, once per run, that progress will not be saved (the profile cannot be written): a banner
/// at the top of the screen that leaves after <see cref="Seconds"/> or at a click.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const float Seconds = 8f;

    /// <summary>Shown in this process already; a new process tells again.</summary>
    public static bool shown;

    public GameObject? banner;

    private float left;

    public void Dismiss()
    {
        left = 0f;
        banner?.SetActive(false);
    }

    protected override void Start()
    {
        if (shown || !PlayerPrefs.LosesChanges)
        {
            return;
        }

        shown = true;
        left = Seconds;
        banner?.SetActive(true);
    }

    protected override void Update()
    {
        if (left <= 0f)
        {
            return;
        }

        left -= Time.unscaledDeltaTime;
        if (left <= 0f)
        {
            Dismiss();
        }
    }
}
