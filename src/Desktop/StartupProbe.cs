using System.Globalization;
using SkyMech.Engine;
using SkyMech.Game.Shell;
using Process = System.Diagnostics.Process;

namespace SkyMech.Desktop;

/// <summary>
/// Logs once how long after process start the main menu first took input, beside the first-frame line: what a
/// player waits for before the game answers.
/// </summary>
internal sealed class StartupProbe : Behaviour
{
    private readonly AfterSceneLoad<MainMenuHandler> menus = new();

    public static void Attach()
    {
        var go = new GameObject("StartupProbe");
        go.AddComponent<StartupProbe>();
        DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (menus.Get() is not { isActiveAndEnabled: true })
        {
            return;
        }

        try
        {
            using var self = Process.GetCurrentProcess();
            var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Main menu interactive {ms:0} ms after process start"));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Process times are unavailable in some sandboxes; the line is only informative.
        }

        Destroy(gameObject);
    }
}
