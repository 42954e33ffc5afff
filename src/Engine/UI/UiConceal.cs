namespace SkyMech.Engine.UI;

/// <summary>
/// While enabled, its object and everything under it stay active (their hotkeys and their own shown or hidden
/// state go on) but are neither drawn nor hit by the pointer: a control set can give way to another and come
/// back exactly as the game left it.
/// </summary>
public sealed class UiConceal : Behaviour
{
    internal static bool On(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiConceal c && c.enabled)
            {
                return true;
            }
        }

        return false;
    }
}
