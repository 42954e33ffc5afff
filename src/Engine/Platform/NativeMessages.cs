using System.Collections.Concurrent;

namespace SkyMech.Engine;

/// <summary>
/// Messages from outside the game (a host application, a plug-in) addressed to a scene object by name.
/// They may be posted from any thread and are delivered on the main thread, at the start of the next frame.
/// </summary>
public sealed class NativeMessages : IPreUpdateSystem
{
    private readonly ConcurrentQueue<(string target, string method, string? argument)> queue = new();

    public static NativeMessages Current => Runtime.Current.GetSystem<NativeMessages>();

    public int Pending => queue.Count;

    public void Post(string targetObject, string methodName, string? argument = null) =>
        queue.Enqueue((targetObject, methodName, argument));

    public void PreUpdate()
    {
        while (queue.TryDequeue(out var m))
        {
            var target = FindAnywhere(m.target);
            if (target is null)
            {
                Debug.LogWarning($"Message '{m.method}' for '{m.target}' dropped: no such object");
                continue;
            }

            target.SendMessage(m.method, m.argument);
        }
    }

    private static GameObject? FindAnywhere(string name)
    {
        foreach (var go in Runtime.Current.Objects)
        {
            if (go.name == name && go.activeInHierarchy)
            {
                return go;
            }
        }

        return null;
    }
}
