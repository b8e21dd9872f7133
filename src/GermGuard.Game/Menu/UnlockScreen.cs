using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>
/// What the three unlock screens share: for the item on show, a buy button while it is locked and
/// a select button while it is owned and not the chosen one. Coins unlock an item for good; a
/// select makes it the one used in play. Each screen says which items it has, where their
/// buttons, prices and keys are, and how it differs from the others.
/// </summary>
public abstract class UnlockScreen : Behaviour
{
    /// <summary>Number of items; they are numbered 1 to this.</summary>
    protected abstract int Items { get; }

    /// <summary>The panel of the collection that must be open for this screen to act.</summary>
    protected abstract GameObject? Panel { get; }

    /// <summary>The profile key holding the chosen item's number.</summary>
    protected abstract string SelectionKey { get; }

    protected abstract Game_Hub? Hub { get; }

    /// <summary>The collection's coin counter, whose attention effect answers a purchase.</summary>
    protected abstract GameObject? Coin { get; }

    protected abstract GameObject? SelectButton(int k);

    /// <summary>Null for an item owned from the start: it has no buy button and no price.</summary>
    protected abstract GameObject? BuyButton(int k);

    protected abstract int Price(int k);

    /// <summary>The item's own object (or preview model) is active.</summary>
    protected abstract bool OnShow(int k);

    /// <summary>The ownership key, "CHARACTERk", "MASKk" or "VIRUSk".</summary>
    protected abstract string OwnKey(int k);

    /// <summary>The screen's extra condition for an item's buttons (the open tab, the boys).</summary>
    protected abstract bool Condition(int k);

    /// <summary>Too few coins: wiggle the counter rather than give it one pulse.</summary>
    protected virtual bool WigglesWhenShort(int k) => false;

    /// <summary>A buy button the screen leaves alone when its panel closes.</summary>
    protected virtual bool Untouched(int k) => false;

    /// <summary>Runs after the buttons are hidden for a closed panel, whether or not it is open.</summary>
    protected virtual void DefaultItems() { }

    protected MainMenu? Menu => Hub?.Menu_Control;

    protected Character_Select_Control? Collection => Hub?.Character_Control;

    private bool PanelOpen => Panel is { ActiveSelf: true };

    private bool CollectionOpen => Menu?.ME_popup is { ActiveSelf: true };

    public override void Update()
    {
        if (!PanelOpen) HideButtons();
        DefaultItems();
        if (!PanelOpen) return;
        int items = Items;
        for (int k = 1; k <= items; k++) ItemButtons(k);
        // Dimming and hiding write no profile value: each pass reads the coins or the choice once.
        int coins = Prefs.GetInt(ProfileKeys.COIN);
        for (int k = 1; k <= items; k++) DimByPrice(k, coins);
        // A buy or a select needs a press this frame: most frames have none.
        if (Input.PointerDown)
        {
            for (int k = 1; k <= items; k++) Buy(k);
            for (int k = 1; k <= items; k++) Select(k);
        }
        int chosen = Prefs.GetInt(SelectionKey);
        for (int k = 1; k <= items; k++) HideChosen(k, chosen);
    }

    /// <summary>Number of items, numbered from 1.</summary>
    public int ItemCount => Items;

    /// <summary>Item k's own object is active, as this screen judges it.</summary>
    public bool IsOnShow(int k) => OnShow(k);

    /// <summary>Item k is the one used in play.</summary>
    public bool IsChosen(int k) => Prefs.GetInt(SelectionKey) == k;

    /// <summary>Coins to unlock item k; 0 for an item owned from the start.</summary>
    public int PriceOf(int k) => BuyButton(k) is null ? 0 : Price(k);

    /// <summary>Owned means exactly 1: any other value, an absent key included, is locked.</summary>
    public bool Owned(int k) => Prefs.GetInt(OwnKey(k)) == 1;

    private void HideButtons()
    {
        for (int k = 1; k <= Items; k++)
        {
            if (!Untouched(k)) BuyButton(k)?.SetActive(false);
            SelectButton(k)?.SetActive(false);
        }
    }

    private void ItemButtons(int k)
    {
        var buy = BuyButton(k);
        var select = SelectButton(k);
        if (buy is null)
        {
            select?.SetActive(OnShow(k) && Condition(k) && Owned(k));
            return;
        }
        if (!OnShow(k) || !Condition(k))
        {
            buy.SetActive(false);
            select?.SetActive(false);
        }
        else if (Owned(k))
        {
            buy.SetActive(false);
            select?.SetActive(true);
        }
        else
        {
            buy.SetActive(true);
            select?.SetActive(false);
        }
    }

    // Every buy button the player cannot afford is dimmed alike: one left bright looks like it
    // would buy and then does nothing.
    private void DimByPrice(int k, int coins)
    {
        if (BuyButton(k)?.GetComponent<Image>() is not { } image) return;
        image.Color = Look.WhiteTint(image, coins < Price(k) ? 128 : 255);
    }

    private void Buy(int k)
    {
        var buy = BuyButton(k);
        if (buy is null || !Press.Down(Input, buy) || !CollectionOpen || !buy.ActiveSelf) return;
        var effect = Coin?.GetComponent<Attention_effect>();
        int coins = Prefs.GetInt(ProfileKeys.COIN);
        int price = Price(k);
        if (coins < price)
        {
            PressAnswer.Refuse(World, buy, PressAnswer.MoreCoins(price - coins));
            if (effect is null) return;
            if (WigglesWhenShort(k)) effect.wiggle = true;
            else effect.scale = true;
            return;
        }
        MenuSound.Play(Menu, Menu!.buy_coin);
        if (effect is not null) effect.scale = true;
        Prefs.SetInt(ProfileKeys.COIN, coins - price);
        Prefs.SetInt(OwnKey(k), 1);
    }

    private void Select(int k)
    {
        var select = SelectButton(k);
        if (select is null || !Press.Down(Input, select) || !CollectionOpen || !select.ActiveSelf) return;
        MenuSound.Play(Menu, Menu!.click);
        Prefs.SetInt(SelectionKey, k);
    }

    private void HideChosen(int k, int chosen)
    {
        if (chosen == k) SelectButton(k)?.SetActive(false);
    }
}
