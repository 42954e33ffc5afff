using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>
/// The title sequence: in a small lit 3D stage the robot's parts fly in and lock together, the robot powers
/// up and the title comes up over it. Built from the game's own models, so it needs no video or picture files.
/// </summary>
public sealed class IntroSequence : Behaviour
{
    public const float TitleStart = 2.6f;
    public const float FadeLength = 0.6f;

    /// <summary>The shortest run that still shows the robot whole and the title.</summary>
    public const float MinimumLength = TitleStart + 1f + FadeLength;

    /// <summary>Total length; the title holds until the last <see cref="FadeLength"/> seconds.</summary>
    public float duration = 5f;

    /// <summary>Builds the 3D stage on the first frame the sequence plays, so a skipped intro never pays for it.</summary>
    public Func<IntroStage>? buildStage;

    /// <summary>Black over the stage, lifted as the sequence fades in and lowered as it ends.</summary>
    public Image? fade;
    public Text? title;
    public Text? tagline;
    public Image? underline;
    public Text? skipHint;
    public float titleSize = 58f;

    private bool playing;
    private float t;

    public bool finished { get; private set; }

    public float elapsed => t;

    public IntroStage? stage { get; private set; }

    private float end => MathF.Max(duration, MinimumLength);

    public void Play()
    {
        t = 0f;
        playing = true;
        finished = false;
        gameObject.SetActive(true);
        Apply();
    }

    /// <summary>Ends the sequence at once (the player skipped it, or it ran out).</summary>
    public void Finish()
    {
        playing = false;
        finished = true;
        gameObject.SetActive(false);
        stage?.gameObject.SetActive(false);
        if (fade is not null)
        {
            fade.color = fade.color.WithAlpha(1f);
        }
    }

    protected override void Update()
    {
        if (!playing)
        {
            return;
        }

        if (Input.anyKeyDown)
        {
            Finish();
            return;
        }

        if (stage is null && buildStage is not null)
        {
            stage = buildStage();
            stage.duration = end;
        }

        t += Time.unscaledDeltaTime;
        if (t >= end)
        {
            Finish();
            return;
        }

        Apply();
    }

    private static float Smooth(float a, float b, float x)
    {
        float k = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return k * k * (3f - (2f * k));
    }

    private void Apply()
    {
        float master = Smooth(0f, 0.6f, t) * (1f - Smooth(end - FadeLength, end, t));
        stage?.Pose(t);
        if (fade is not null)
        {
            fade.color = fade.color.WithAlpha(1f - master);
        }

        float titleIn = Smooth(TitleStart, TitleStart + 0.6f, t);
        if (title is not null)
        {
            title.fontSize = titleSize * (0.82f + (0.18f * titleIn));
            title.color = title.color.WithAlpha(titleIn * master);
        }

        if (underline is not null)
        {
            var rt = underline.rectTransform!;
            float grow = Smooth(TitleStart + 0.2f, TitleStart + 0.9f, t);
            rt.sizeDelta = rt.sizeDelta with { X = 460f * grow };
            underline.color = underline.color.WithAlpha(grow * master);
        }

        if (tagline is not null)
        {
            tagline.color = tagline.color.WithAlpha(Smooth(TitleStart + 0.5f, TitleStart + 1.0f, t) * master);
        }

        if (skipHint is not null)
        {
            skipHint.color = skipHint.color.WithAlpha(0.6f * Smooth(0.3f, 0.8f, t));
        }
    }
}
