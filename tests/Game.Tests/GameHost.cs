using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Scenes;

namespace SkyMech.Game.Tests;

/// <summary>A headless host with the real game registered and the game's process state reset.</summary>
public sealed class GameHost : HeadlessHost
{
    public GameHost(HostOptions? options = null, DateTime? start = null, bool consentAnswered = true)
        : base(seed: 7, start: start)
    {
        GameProcess.Reset();
        // The machine's own locale must not decide what the tests read; they expect the Chinese tables.
        SkyMech.Game.Shell.SystemLanguage.Locale = "zh-CN";
        if (consentAnswered)
        {
            // As on every start after the first: the ad consent dialog was answered, so it stays away.
            PlayerPrefs.SetInt(ConsentScript.ShowConsentKey, 1);
            PlayerPrefs.SetInt(ConsentScript.SetConsentKey, 1);
        }

        HostOptions.Current = options ?? new HostOptions();
        GameScenes.RegisterAll();
    }
}
