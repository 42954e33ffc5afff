using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>Shows the saved coin balance; read when shown and a few times a second, never cached between reads.</summary>
public sealed class CoinCounter : Behaviour
{
    public Text? value;
    public float refreshSeconds = 0.25f;

    private float sinceRefresh;
    private int shown = int.MinValue;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        sinceRefresh += Time.unscaledDeltaTime;
        if (sinceRefresh >= refreshSeconds)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        sinceRefresh = 0f;
        int coins = PlayerPrefs.GetInt(MyPlayerPrefs.coins, PrefDefaults.Coins);
        if (value is not null && coins != shown)
        {
            shown = coins;
            value.text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
