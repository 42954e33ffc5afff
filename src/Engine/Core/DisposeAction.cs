namespace SkyMech.Engine;

/// <summary>A using-scope that runs its action once when it ends.</summary>
internal sealed class DisposeAction : IDisposable
{
    private Action? onDispose;

    public DisposeAction(Action onDispose) => this.onDispose = onDispose;

    public void Dispose()
    {
        onDispose?.Invoke();
        onDispose = null;
    }
}
