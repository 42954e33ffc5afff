using System.Text.Json;
using System.Text.Json.Nodes;

namespace SkyMech.MediationServer;

/// <summary>
/// The operator's data: apps and their configuration, bidders, promoted games. Read again whenever the file
/// changes; an edit that does not parse keeps the last good data.
/// </summary>
public sealed class SeedSource(string path)
{
    private readonly Lock gate = new();
    private JsonObject current = new();
    private DateTime loadedStamp = DateTime.MinValue;

    public string Directory => Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";

    public JsonObject Current
    {
        get
        {
            lock (gate)
            {
                var stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
                if (stamp != loadedStamp)
                {
                    loadedStamp = stamp;
                    try
                    {
                        if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject parsed)
                        {
                            current = parsed;
                        }
                    }
                    catch (Exception e) when (e is JsonException or IOException)
                    {
                        Console.Error.WriteLine($"seed {path} not loaded: {e.Message}");
                    }
                }

                // Answers are built from a copy, so a request never changes the cached seed.
                return (JsonObject)current.DeepClone();
            }
        }
    }
}
