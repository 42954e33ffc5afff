/*
 * Swaps an image's sprite between two language pictures by polling the manager's language and
 * applying again only when it differs from the one last applied.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>Shows the picture of the current language on its object's image.</summary>
public sealed class LocalizationImage : Behaviour
{
    public Texture2D? zh;
    public Texture2D? en;
    public string key = string.Empty;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (key != LocalizationManagers.GetInstance.language)
        {
            Apply();
        }
    }

    private void Apply()
    {
        // Recorded before the image lookup, so an object without an Image does not search again
        // until the language changes.
        key = LocalizationManagers.GetInstance.language;
        var image = GetComponent<Image>();
        if (image is null)
        {
            return;
        }

        if (key == "zh")
        {
            image.sprite = zh;
        }
        else if (key == "en")
        {
            image.sprite = en;
        }
    }
}
