using SkyMech.Engine;

namespace SkyMech.Game.Progression;

/// <summary>Colours and sizes of the selection screens and reward dialogs.</summary>
public static class ProgressionStyle
{
    public const float TitleSize = 48f;
    public const float HeadingSize = 36f;
    public const float BodySize = 26f;
    public const float SmallSize = 20f;
    public const float TopBarHeight = 96f;

    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.11f, 0.97f);
    public static readonly Color Bar = new(0.03f, 0.04f, 0.07f, 0.82f);
    // Opaque: a dialog must read the same over any screen behind it.
    public static readonly Color Panel = new(0.08f, 0.11f, 0.16f, 1f);
    public static readonly Color PanelEdge = new(0.36f, 0.62f, 1f, 0.55f);
    public static readonly Color Card = new(0.15f, 0.21f, 0.31f, 1f);
    public static readonly Color ContractCard = new(0.20f, 0.17f, 0.30f, 1f);
    public static readonly Color LockShade = new(0.01f, 0.02f, 0.04f, 0.62f);
    public static readonly Color Blocker = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Gold = Color.FromHex("#FFC531");
    public static readonly Color GoldDark = Color.FromHex("#B7861A");
    public static readonly Color Steel = Color.FromHex("#AEB7C4");
    public static readonly Color Video = Color.FromHex("#FF7A29");
    public static readonly Color Good = Color.FromHex("#2FA96A");
    public static readonly Color Primary = Color.FromHex("#2F7BEA");
    public static readonly Color Muted = new(0.72f, 0.77f, 0.84f, 1f);
    public static readonly Color Track = new(0.03f, 0.04f, 0.06f, 0.9f);

    public static readonly Color[] StatColors =
    [
        Color.FromHex("#3CC8FF"),
        Color.FromHex("#4BE07A"),
        Color.FromHex("#FFD23F"),
        Color.FromHex("#FF5A4E"),
    ];

    public static Color KindColor(LevelKind kind) => kind switch
    {
        LevelKind.Shooting => Color.FromHex("#E8553A"),
        LevelKind.Rescue => Color.FromHex("#35B46F"),
        LevelKind.Dual => Color.FromHex("#8E6CF0"),
        _ => Color.FromHex("#F0A22B"),
    };
}
