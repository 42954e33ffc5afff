namespace SkyMech.Engine;

/// <summary>
/// Named resources: pictures and other objects made in code are registered under a path, text files are read
/// from the application's Content folder. A missing resource reads as null, never as an exception.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);

    /// <summary>The folder holding Content/ (the executable's folder unless a host says otherwise).</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public static void Register(string path, object resource) => Registered[path] = resource;

    public static void Unregister(string path) => Registered.Remove(path);

    public static T? Load<T>(string path)
        where T : class => Registered.TryGetValue(path, out var r) ? r as T : null;

    /// <summary>The text of Content/{relativePath}, or null (with a log line) when it cannot be read.</summary>
    public static string? LoadText(string relativePath)
    {
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var inside = Path.GetRelativePath(root, full);
        if (inside.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(inside))
        {
            Debug.LogError($"Resource path '{relativePath}' leaves the content folder");
            return null;
        }

        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Resource '{relativePath}' could not be read: {e.Message}");
            return null;
        }
    }
}
