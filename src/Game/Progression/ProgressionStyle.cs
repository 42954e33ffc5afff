/*
 * Gives the selection screens and reward dialogs one set of names for their sizes and colours.
 * Most members forward a TypeScale or Palette entry, so a change to the shared look is made there
 * and arrives here. Only the top bar height, the stat colours and the level-kind colours have
 * their values set here.
 */
using SkyMech.Engine;

namespace SkyMech.Game.Progression;

/// <summary>Colours and sizes of the selection screens and reward dialogs.</summary>
public static class ProgressionStyle
{
    public const float TitleSize = TypeScale.Title;
    public const float HeadingSize = TypeScale.Heading;
    public const float BodySize = TypeScale.Body;
    public const float SmallSize = TypeScale.Small;
    public const float TopBarHeight = 96f;

    public static readonly Color Backdrop = Palette.Backdrop;
    public static readonly Color Bar = Palette.Bar;
    public static readonly Color Panel = Palette.Panel;
    public static readonly Color PanelEdge = Palette.PanelEdge;
    public static readonly Color Card = Palette.Card;
    public static readonly Color ContractCard = Palette.ContractCard;
    public static readonly Color LockShade = Palette.LockShade;
    public static readonly Color Blocker = Palette.Dim;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color GoldDark = Palette.GoldDark;
    public static readonly Color Steel = Palette.Steel;
    public static readonly Color Video = Palette.Video;
    public static readonly Color Good = Palette.Good;
    public static readonly Color Primary = Palette.Accent;
    public static readonly Color Muted = Palette.Quiet;
    public static readonly Color Track = Palette.Track;

    /// <summary>
    /// Readonly protects the array reference, not its elements: all readers share this one array,
    /// so a write to an element changes the colour for everyone.
    /// </summary>
    public static readonly Color[] StatColors =
    [
        Color.FromHex("#3CC8FF"),
        Color.FromHex("#4BE07A"),
        Color.FromHex("#FFD23F"),
        Color.FromHex("#FF5A4E"),
    ];

    /// <summary>
    /// Battle has no arm and takes the last colour, as would any kind added later without an arm.
    /// </summary>
    public static Color KindColor(LevelKind kind) => kind switch
    {
        LevelKind.Shooting => Color.FromHex("#E8553A"),
        LevelKind.Rescue => Color.FromHex("#35B46F"),
        LevelKind.Dual => Color.FromHex("#8E6CF0"),
        _ => Color.FromHex("#F0A22B"),
    };
}
