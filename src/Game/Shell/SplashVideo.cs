using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>
/// The intro on the way into the game: plays our own title sequence (a click or any key cuts it short),
/// then shows the loading picture and loads <see cref="sceneToLoad"/> asynchronously.
/// </summary>
public sealed class SplashVideo : Behaviour
{
    /// <summary>Set by the health screen: the next build of the game scene is the intro.</summary>
    public static bool introPending;

    public string sceneToLoad = "GamePlay";
    public GameObject? dummyloading;
    public IntroSequence? intro;
    public LoadingBar? loadingBar;

    /// <summary>The load started after the intro; null before.</summary>
    public AsyncOperation? loading { get; private set; }

    protected override void Awake()
    {
        // This build stands in for the game scene's first one, so it takes the saved language as that would.
        LocalizationManagers.GetInstance.setLang(SystemLanguage.Saved());
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (intro is not null)
        {
            intro.Play();
            while (!intro.finished)
            {
                yield return null;
            }
        }

        yield return new WaitForSeconds(0.1f);
        dummyloading?.SetActive(true);
        loading = SceneManager.LoadSceneAsync(sceneToLoad);
        loadingBar?.Track(loading);
    }
}
