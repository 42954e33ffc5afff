using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>A platform's way to fetch the advertising id; it answers later through <see cref="AdvertisementIdentifierWrapper.Deliver"/>.</summary>
public interface IAdvertisingIdSource
{
    /// <summary>Starts the fetch; false when the platform cannot be asked at all.</summary>
    bool generateAdvertisingId(string gameObjectName);
}

/// <summary>
/// Asks the platform for the advertising id on behalf of the facade. Desktop has no such id: with no
/// source, <see cref="init"/> reports false and the facade falls back to the engine's device identifier.
/// </summary>
public static class AdvertisementIdentifierWrapper
{
    private const int MaxIdLength = 128;

    public static IAdvertisingIdSource? Source { get; set; }

    public static bool init(string gameObjectName)
    {
        var source = Source;
        if (source is null)
        {
            return false;
        }

        try
        {
            return source.generateAdvertisingId(gameObjectName);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Advertising id source failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Hands an answer to the named object on the main thread, the way native messages arrive.</summary>
    public static void Deliver(string gameObjectName, string? advertisingId)
    {
        NativeMessages.Current.Post(
            gameObjectName,
            IsUsableId(advertisingId) ? nameof(VarnelAds.didGeneratedAdvertisingID) : nameof(VarnelAds.didFailedToGenerateAdvertisingID),
            IsUsableId(advertisingId) ? advertisingId : "no advertising id");
    }

    /// <summary>An id the layer may use: present, printable, of a sane length. Anything else falls back.</summary>
    public static bool IsUsableId(string? id)
    {
        if (string.IsNullOrWhiteSpace(id) || id.Length > MaxIdLength)
        {
            return false;
        }

        foreach (char c in id)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }
}
