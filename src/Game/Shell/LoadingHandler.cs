using System.Collections;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>
/// The overlay that covers the screen while "GamePlay" is built and fades away once it is there. It can
/// also cover the screen again for a load with a progress bar.
/// </summary>
public sealed class LoadingHandler : Behaviour
{
    public static LoadingHandler? instance;

    public Image? LoadingLayer;
    public float alphaDecreaseAmount = 0.05f;
    public LoadingBar? progressBar;

    private static readonly WaitForSeconds Step = new(0.05f);
    private readonly List<(Graphic graphic, float alpha)> parts = new();
    private Coroutine? fade;

    public static LoadingHandler? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Covers the screen and loads the scene asynchronously, the bar showing how far it got.</summary>
    public AsyncOperation LoadSceneWithProgress(string sceneName)
    {
        if (fade is not null)
        {
            StopCoroutine(fade);
            fade = null;
        }

        if (LoadingLayer is not null)
        {
            LoadingLayer.gameObject.SetActive(true);
            SetAlpha(1f);
        }

        var op = SceneManager.LoadSceneAsync(sceneName);
        progressBar?.Track(op);
        return op;
    }

    protected override void Awake()
    {
        instance = this;
        if (LoadingLayer is null)
        {
            return;
        }

        foreach (var g in LoadingLayer.gameObject.GetComponentsInChildren<Graphic>(true))
        {
            if (g != LoadingLayer)
            {
                parts.Add((g, g.color.a));
            }
        }
    }

    protected override void Start()
    {
        progressBar?.Show(1f);
        fade = StartCoroutine(Fade());
    }

    private IEnumerator Fade()
    {
        if (LoadingLayer is null)
        {
            yield break;
        }

        while (LoadingLayer.color.a > 0f)
        {
            SetAlpha(LoadingLayer.color.a - alphaDecreaseAmount);
            yield return Step;
        }

        // Fully faded: take it off the screen so it is not drawn any more.
        LoadingLayer.gameObject.SetActive(false);
        fade = null;
    }

    private void SetAlpha(float alpha)
    {
        LoadingLayer!.color = LoadingLayer.color.WithAlpha(alpha);
        float k = Math.Clamp(alpha, 0f, 1f);
        foreach (var (graphic, baseAlpha) in parts)
        {
            graphic.color = graphic.color.WithAlpha(baseAlpha * k);
        }
    }
}
