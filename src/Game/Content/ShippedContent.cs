namespace SkyMech.Game.Content;

/// <summary>
/// The content files as shipped, compiled into the game: the fallback when the copy on disk is missing or
/// damaged, so each file has one source.
/// </summary>
internal static class ShippedContent
{
    /// <summary>The shipped text of Content/{relativePath}; a file that was not compiled in is a build fault.</summary>
    public static string Read(string relativePath)
    {
        string name = "Content/" + relativePath;
        using var stream = typeof(ShippedContent).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"'{name}' is not compiled into the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
