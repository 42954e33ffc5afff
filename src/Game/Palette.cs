using SkyMech.Engine;

namespace SkyMech.Game;

/// <summary>The colours of the game's screens (menus, selection screens, host pages, the HUD), named by what they are for.</summary>
public static class Palette
{
    /// <summary>The brand blue: main buttons, the selected choice.</summary>
    public static readonly Color Accent = Color.FromHex("#2F7BE8");

    /// <summary>Light cyan for what must catch the eye: highlights, the timer, the jet's gauges.</summary>
    public static readonly Color AccentBright = Color.FromHex("#5CE1FF");

    /// <summary>Coins, rewards and stamina.</summary>
    public static readonly Color Gold = Color.FromHex("#FFC531");

    public static readonly Color GoldDark = Color.FromHex("#B7861A");

    public static readonly Color Steel = Color.FromHex("#AEB7C4");

    /// <summary>A button that plays a rewarded video.</summary>
    public static readonly Color Video = Color.FromHex("#FF7A29");

    /// <summary>A button that confirms something good (claim, buy).</summary>
    public static readonly Color Good = Color.FromHex("#2FA96A");

    /// <summary>Text that reports a success.</summary>
    public static readonly Color SuccessText = new(0.45f, 0.9f, 0.5f, 1f);

    /// <summary>A button that destroys something (erase), and the same in focus.</summary>
    public static readonly Color Danger = new(0.62f, 0.18f, 0.18f, 1f);

    public static readonly Color DangerFocus = new(0.93f, 0.28f, 0.26f, 1f);

    /// <summary>The robot's health.</summary>
    public static readonly Color Health = Color.FromHex("#FF4D4D");

    /// <summary>The fire buttons of the HUD.</summary>
    public static readonly Color Fire = new(0.85f, 0.27f, 0.2f, 0.9f);

    /// <summary>The HUD's round buttons and sticks.</summary>
    public static readonly Color HudControl = new(0.1f, 0.14f, 0.22f, 0.78f);

    /// <summary>Dialogs and host windows. Opaque: a dialog must read the same over any screen behind it.</summary>
    public static readonly Color Panel = new(0.06f, 0.08f, 0.12f, 1f);

    public static readonly Color PanelEdge = new(0.36f, 0.62f, 1f, 0.55f);

    /// <summary>The shade over what a dialog covers.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>Buttons that are not the main one.</summary>
    public static readonly Color Secondary = new(0.14f, 0.19f, 0.28f, 0.9f);

    /// <summary>Text that matters less: hints, captions, secondary lines.</summary>
    public static readonly Color Quiet = new(0.78f, 0.83f, 0.9f, 1f);

    /// <summary>The selection screens' backdrop, their top bar, a card and a contract's card.</summary>
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.11f, 0.97f);

    public static readonly Color Bar = new(0.03f, 0.04f, 0.07f, 0.82f);

    public static readonly Color Card = new(0.15f, 0.21f, 0.31f, 1f);

    public static readonly Color ContractCard = new(0.20f, 0.17f, 0.30f, 1f);

    /// <summary>Over a locked card.</summary>
    public static readonly Color LockShade = new(0.01f, 0.02f, 0.04f, 0.62f);

    /// <summary>The empty part of a bar or a slider.</summary>
    public static readonly Color Track = new(0.03f, 0.04f, 0.06f, 0.9f);

    /// <summary>Behind the loading bar.</summary>
    public static readonly Color LoadingBackground = Color.FromHex("#070B12");
}
