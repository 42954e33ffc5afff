namespace SkyMech.Game.HostBridge;

/// <summary>
/// The publisher's host application. On a phone it is the host activity; on desktop a simulated host
/// drawn in the window. Answers to rewarded videos come back as the message "RewardSuccess".
/// </summary>
public interface IHostApplication
{
    int GetStatus();

    bool GetAdProj();

    bool GetReward();

    string GetChannel();

    int GetAge();

    int GetPlan();

    void OpenVideo();

    void ChangeState(int state);

    void ShowTip(string text);

    void ClickAge();

    void ClickYS();

    void MoreGame();

    void Exit();

    void Wuchu();
}
