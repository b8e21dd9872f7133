using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Rewards;

/// <summary>
/// The way to the daily reward from the main screen: its button opens the popup with the claim
/// button, like the menu's other main-screen buttons; the button's marker shows while a claim waits.
/// </summary>
public sealed class DailyRewardPopup : Behaviour
{
    public Game_Hub GameHub = null!;
    public DailyReward Reward = null!;
    /// <summary>The main-screen button; its first child is the "ready" marker.</summary>
    public GameObject Daily_But = null!;
    public GameObject Daily_popup = null!;
    public GameObject Daily_close = null!;
    /// <summary>The coin count on the popup's coin counter.</summary>
    public Text coin_text = null!;

    private int _shownCoins = int.MinValue;

    public override void Awake() => GameHub ??= FindByType<Game_Hub>()!;

    public override void Update()
    {
        if (GameHub?.Menu_Control is not { } menu) return;
        if (Press.Down(Input, Daily_But) && menu.Screen_Buttons.ActiveSelf && !menu.popup)
        {
            menu.popup = true;
            MenuSound.Play(menu, menu.click);
            menu.Screen_Buttons.SetActive(false);
            Daily_popup.SetActive(true);
        }
        else if (Press.Down(Input, Daily_close) && Daily_popup.ActiveSelf)
        {
            menu.popup = false;
            MenuSound.Play(menu, menu.click);
            Daily_popup.SetActive(false);
            menu.Screen_Buttons.SetActive(true);
        }
        if (Daily_But.ChildCount > 0) Daily_But.Child(0).SetActive(Claimable);
        if (Daily_popup.ActiveSelf) ShowCoins();
    }

    /// <summary>The claim button can be pressed.</summary>
    public bool Claimable => Reward?.timerButton?.GetComponent<Button>() is { Interactable: true };

    private void ShowCoins()
    {
        int coins = Prefs.GetInt(ProfileKeys.COIN);
        if (coins == _shownCoins) return;
        _shownCoins = coins;
        coin_text.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
