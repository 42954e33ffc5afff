using System.Collections.Concurrent;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Ads;

/// <summary>
/// Builds the SDK's test screen on a canvas: the controls of <see cref="SampleNew"/> on the left, the chosen
/// placement's networks and the layer's latest log lines on the right. Object names are stable for tests
/// ("SampleNew/Controls/Initialize", ".../Show", ...).
/// </summary>
public static class SamplePanel
{
    public const string RootName = "SampleNew";

    private static readonly Color Background = new(0.05f, 0.07f, 0.1f, 1f);
    private static readonly Color Box = new(0.09f, 0.11f, 0.16f, 1f);
    private static readonly Color Heading = new(0.62f, 0.78f, 1f, 1f);
    private static readonly Color Quiet = new(0.75f, 0.8f, 0.88f, 1f);

    /// <summary>
    /// The panel's own captions by their object name ("Start", "Consent", "Initialize", "QueueType",
    /// "RoundRobin", "Priority", "Ad", "Show", "Request", "Hint"); <paramref name="caption"/> may give them in
    /// the game's language and answers null to keep the English one. The SDK's texts (the kinds, "AdNetworks: ") stay as they are.
    /// </summary>
    public static SampleNew Build(Component canvas, Func<string, string?>? caption = null)
    {
        string T(string name, string english) => caption?.Invoke(name) ?? english;

        using (Runtime.Current.DeferActivation())
        {
            var root = Ui.Image(canvas, RootName, UiPlace.Fill(), Background);
            var sample = root.gameObject.AddComponent<SampleNew>();
            Ui.Label(root, "Title", "VarnelAds " + VAConstants.VarnelAdsVersion + " · sample", UiPlace.Box(40f, 24f, 800f, 48f), 34f, TextAlign.MiddleLeft);

            var controls = Ui.Create(root, "Controls", UiPlace.Box(40f, 92f, 520f, 600f));
            float y = 0f;
            Section(controls, "Start", T("Start", "Start"), ref y);
            sample.consentToggle = Ui.Toggle(controls, "Consent", T("Consent", "User consent"), UiPlace.Box(0f, y, 250f, 40f), isOn: true);
            Ui.Button(controls, "Initialize", T("Initialize", "Initialise"), UiPlace.Box(270f, y - 4f, 240f, 48f), sample.initialize);
            y += 62f;

            Section(controls, "QueueType", T("QueueType", "Queue type"), ref y);
            sample.roundRobinToggle = Ui.Toggle(controls, "RoundRobin", T("RoundRobin", "Round robin"), UiPlace.Box(0f, y, 250f, 40f), onValueChanged: sample.onRoundRobinChanged);
            sample.priorityToggle = Ui.Toggle(controls, "Priority", T("Priority", "Priority"), UiPlace.Box(270f, y, 240f, 40f), onValueChanged: sample.onPriorityChanged);
            y += 62f;

            Section(controls, "Ad", T("Ad", "Ad"), ref y);
            sample.adTypeDropdown = Ui.Dropdown(controls, "Kind", UiPlace.Box(0f, y, 250f, 48f), SampleNew.AdKinds, onValueChanged: _ => sample.RefreshNetworkList());
            sample.sceneDropdown = Ui.Dropdown(controls, "Placement", UiPlace.Box(270f, y, 240f, 48f), [], onValueChanged: _ => sample.RefreshNetworkList());
            y += 70f;

            var show = Ui.Button(controls, "Show", T("Show", "Show"), UiPlace.Box(0f, y, 250f, 56f), sample.showAd);
            show.targetGraphic!.color = Ui.AccentColor;
            Ui.Button(controls, "Request", T("Request", "Request"), UiPlace.Box(270f, y, 240f, 56f), sample.requestAd);
            y += 76f;
            Ui.Label(controls, "Hint", T("Hint", "Show: interstitial, rewarded video or banner of the placement.\nRequest: load the rewarded video, or hide the banner."), UiPlace.Box(0f, y, 520f, 70f), 18f, TextAlign.UpperLeft, Quiet);

            var networks = Ui.Panel(root, "Networks", UiPlace.Box(600f, 92f, 640f, 190f), Box);
            networks.cornerRadius = 10f;
            sample.adNetworksText = Ui.Label(networks, "Text", "AdNetworks: \n", UiPlace.Fill(14f), 22f, TextAlign.UpperLeft);

            var log = Ui.Panel(root, "Log", UiPlace.Box(600f, 300f, 640f, 392f), Box);
            log.cornerRadius = 10f;
            var lines = Ui.Label(log, "Text", string.Empty, UiPlace.Fill(12f), 16f, TextAlign.UpperLeft, Quiet);
            lines.wrap = false;
            var pane = log.gameObject.AddComponent<SampleLogPane>();
            pane.text = lines;
            return sample;
        }
    }

    private static void Section(Component parent, string name, string title, ref float y)
    {
        Ui.Label(parent, name, title, UiPlace.Box(0f, y, 520f, 28f), 20f, TextAlign.MiddleLeft, Heading);
        y += 34f;
    }
}

/// <summary>The layer's latest log lines (prefix, warnings and errors), newest at the bottom.</summary>
public sealed class SampleLogPane : Behaviour, ILogSink
{
    public const int MaxLines = 18;

    public Text? text;

    // Log lines may come from any thread; the pane takes them on the main thread.
    private readonly ConcurrentQueue<string> incoming = new();
    private readonly List<string> shown = new();

    public IReadOnlyList<string> Lines => shown;

    public void Write(in LogEntry entry)
    {
        if (entry.Message.StartsWith(VALogManager.Prefix, StringComparison.Ordinal))
        {
            incoming.Enqueue(entry.Message[VALogManager.Prefix.Length..]);
        }
        else if (entry.Level >= LogLevel.Warning)
        {
            incoming.Enqueue("! " + entry.Message);
        }
    }

    protected override void OnEnable() => Debug.AddSink(this);

    protected override void OnDisable() => Debug.RemoveSink(this);

    protected override void Update()
    {
        bool changed = false;
        while (incoming.TryDequeue(out var line))
        {
            shown.Add(line.Length > 90 ? line[..89] + "…" : line);
            changed = true;
        }

        if (!changed)
        {
            return;
        }

        if (shown.Count > MaxLines)
        {
            shown.RemoveRange(0, shown.Count - MaxLines);
        }

        if (text is not null)
        {
            text.text = string.Join('\n', shown);
        }
    }
}
