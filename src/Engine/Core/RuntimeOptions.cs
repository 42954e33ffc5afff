/*
 * Start-up settings for a Runtime, whose constructor passes Seed to Random.InitState.
 */
namespace SkyMech.Engine;

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 12345;
}
