using SkyMech.Engine;

namespace SkyMech.Game.GameplayUi;

/// <summary>Keeps <see cref="target"/> shown exactly while <see cref="source"/> is: a second face of one control.</summary>
public sealed class ShowWhile : Behaviour
{
    public GameObject? source;
    public GameObject? target;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        bool shown = source is { activeSelf: true };
        if (target is not null && target.activeSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}
