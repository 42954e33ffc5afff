using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Progression;

/// <summary>
/// A 30-second cool-down on a group of reward buttons: pressing any of them hides the reward offer until
/// 30 s after the first press. A press while it runs hides the offer again but does not restart the wait.
/// </summary>
public sealed class RewardBtnTime : Behaviour
{
    public const float CoolDown = 30f;

    public List<Button> btns = new();
    public float time;
    public bool isShow;
    public GameObject? RewardProps;

    public void BtnTimeCloss() => RewardProps?.SetActive(true);

    protected override void Start()
    {
        foreach (var button in btns)
        {
            button.onClick.AddListener(OnRewardPressed);
        }
    }

    protected override void Update()
    {
        if (!isShow)
        {
            return;
        }

        time += Time.deltaTime;
        if (time >= CoolDown)
        {
            isShow = false;
            BtnTimeCloss();
            time = 0f;
        }
    }

    private void OnRewardPressed()
    {
        isShow = true;
        RewardProps?.SetActive(false);
    }
}
