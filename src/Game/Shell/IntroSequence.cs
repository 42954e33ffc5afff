using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>
/// The title sequence: a robot silhouette folds itself into a jet, the jet streaks away and the title
/// comes up. Built from flat UI shapes so it needs no video or picture files.
/// </summary>
public sealed class IntroSequence : Behaviour
{
    public const float MorphStart = 1.2f;
    public const float MorphEnd = 2.2f;
    public const float FlyEnd = 3.0f;
    public const float TitleStart = 2.6f;
    public const float FadeLength = 0.6f;

    /// <summary>Total length; the title holds until the last <see cref="FadeLength"/> seconds.</summary>
    public float duration = 5f;

    public readonly List<Part> parts = new();
    public readonly List<Image> streaks = new();
    public Text? title;
    public Text? tagline;
    public Image? underline;
    public Text? skipHint;
    public float titleSize = 58f;

    private bool playing;
    private float t;

    public bool finished { get; private set; }

    public float elapsed => t;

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

        t += Time.unscaledDeltaTime;
        if (t >= MathF.Max(duration, FlyEnd + FadeLength))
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
        float end = MathF.Max(duration, FlyEnd + FadeLength);
        float master = Smooth(0f, 0.6f, t) * (1f - Smooth(end - FadeLength, end, t));
        float morph = Smooth(MorphStart, MorphEnd, t);

        // The jet accelerates off to the right once it has formed.
        float fly = Math.Clamp((t - MorphEnd) / (FlyEnd - MorphEnd), 0f, 1f);
        float flyX = fly * fly * 1100f;
        foreach (var p in parts)
        {
            var rt = p.image.rectTransform!;
            rt.anchoredPosition = Vector2.Lerp(p.robotPosition, p.jetPosition, morph) + new Vector2(flyX, 0f);
            rt.sizeDelta = Vector2.Lerp(p.robotSize, p.jetSize, morph);
            var c = Color.Lerp(p.robotColor, p.jetColor, morph);
            float glow = p.pulses ? 0.75f + (0.25f * MathF.Sin(t * 9f)) : 1f;
            p.image.color = c.WithAlpha(c.a * master * glow);
        }

        float streak = Smooth(MorphEnd - 0.2f, MorphEnd + 0.2f, t) * (1f - Smooth(FlyEnd + 0.2f, FlyEnd + 0.8f, t));
        for (int i = 0; i < streaks.Count; i++)
        {
            var rt = streaks[i].rectTransform!;
            float speed = 1500f + (i * 170f);
            float x = 760f - (((t - MorphEnd + (i * 0.11f)) * speed) % 1700f);
            rt.anchoredPosition = rt.anchoredPosition with { X = x };
            streaks[i].color = streaks[i].color.WithAlpha(0.55f * streak * master);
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

    /// <summary>One shape of the silhouette with its place in the robot and in the jet (centre-anchored, y down).</summary>
    public sealed class Part
    {
        public required Image image;
        public Vector2 robotPosition;
        public Vector2 robotSize;
        public Vector2 jetPosition;
        public Vector2 jetSize;
        public Color robotColor;
        public Color jetColor;
        public bool pulses;
    }
}
