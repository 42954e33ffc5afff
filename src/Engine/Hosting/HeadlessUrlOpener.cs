namespace SkyMech.Engine.Hosting;

/// <summary>The headless host's browser: keeps the addresses it was asked to open and opens none.</summary>
public sealed class HeadlessUrlOpener : IUrlOpener
{
    private readonly List<Uri> opened = new();

    public IReadOnlyList<Uri> Opened => opened;

    public void Open(Uri uri) => opened.Add(uri);
}
