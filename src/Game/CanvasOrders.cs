namespace SkyMech.Game;

/// <summary>The game's canvases from the bottom up: a higher order draws over a lower one and gets the pointer first.</summary>
public static class CanvasOrders
{
    /// <summary>The screens: the menu, the selection screens, the HUD.</summary>
    public const int Screen = 0;

    /// <summary>The level's and the menu's dialogs.</summary>
    public const int Dialog = 50;

    /// <summary>The ad consent dialog of a first start.</summary>
    public const int Consent = 70;

    /// <summary>The banner that says progress will not be saved.</summary>
    public const int SaveNotice = 75;

    /// <summary>The loading bar between scenes.</summary>
    public const int Loading = 80;

    /// <summary>The simulated host's pages, videos and toasts.</summary>
    public const int Host = 90;

    /// <summary>The question before all saved progress is erased, over the host's pages.</summary>
    public const int EraseDialog = Host + 5;

    /// <summary>The intro, over everything while it plays.</summary>
    public const int Intro = 95;
}
