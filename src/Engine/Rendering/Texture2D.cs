namespace SkyMech.Engine;

/// <summary>A picture made in code (RGBA pixels, row 0 at the top); the backend uploads it when its version changes.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        }

        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
    }

    public int width { get; }

    public int height { get; }

    public string name { get; set; }

    public Color32[] pixels { get; }

    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height)
        {
            pixels[(y * width) + x] = c;
        }
    }

    public Color32 GetPixel(int x, int y) => pixels[(y * width) + x];

    public void Fill(Color32 c) => Array.Fill(pixels, c);

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void Apply() => Version++;
}
