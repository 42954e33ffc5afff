using SkyMech.Engine;

namespace SkyMech.Desktop;

/// <summary>
/// Keeps a component found in the current scene, searching the scene only once after each load (never every
/// frame): what a start-up helper waits for is built by a scene load and then only switched on and off.
/// </summary>
internal sealed class AfterSceneLoad<T>
    where T : Component
{
    private bool stale = true;
    private T? found;

    public AfterSceneLoad() => Runtime.Current.SceneLoaded += _ => stale = true;

    /// <summary>The component, active or not, or null when the current scene has none.</summary>
    public T? Get()
    {
        if (stale || (found is not null && !found.IsAlive()))
        {
            stale = false;
            found = EngineObject.FindObjectOfType<T>(includeInactive: true);
        }

        return found;
    }
}
