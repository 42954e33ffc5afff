using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>
/// Put on a screen or dialog root: while it is active, Escape (or the gamepad's Back) runs its action.
/// The most recently shown one wins, so Escape closes the top dialog first, then goes back a screen.
/// </summary>
public sealed class BackAction : Behaviour
{
    private static readonly List<BackAction> Stack = new();

    public Action? onBack;

    public static BackAction? Top => Stack.Count > 0 ? Stack[^1] : null;

    public static int Count => Stack.Count;

    /// <summary>Runs the top action; false when nothing is listening.</summary>
    public static bool GoBack()
    {
        var top = Top;
        if (top is null || top.onBack is null)
        {
            return false;
        }

        top.onBack();
        return true;
    }

    protected override void OnEnable()
    {
        Stack.Remove(this);
        Stack.Add(this);
    }

    protected override void OnDisable() => Stack.Remove(this);
}
