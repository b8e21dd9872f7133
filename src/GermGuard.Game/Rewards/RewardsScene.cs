using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Menu;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Rewards;

/// <summary>This subsystem's part of "Home": the advert behaviours, the daily reward and its popup.</summary>
public static class RewardsScene
{
    // The networks' identifiers: settings of ours, served by the house adverts.
    public const string GameIdAppStore = "germguard-apple", GameIdPlayStore = "germguard-android";
    public const string PlacementId = "coins_for_video";
    public const string VideoAppId = "germguard-video-1", VideoAppId2 = "germguard-video-2";
    public const string VideoAdUnitId = "germguard-video-coins";

    // The daily reward: 50 coins, again after 12 hours on the same date or at once on a new one.
    public const int DailyCoins = 50, DailyHours = 12, DailyMinutes = 0, DailySeconds = 0;

    public static readonly Vector2 DailyButtonPos = new(215, 620);
    public static readonly Vector2 DailyCardSize = new(1000, 720);
    public static readonly Vector2 GiftPos = new(0, 40), GiftSize = new(230, 230), RingSize = new(330, 330);
    public const float RingWidth = 26f;
    public static readonly Vector2 ClaimFaceSize = new(480, 100);
    /// <summary>Where the coin burst lands: the same corner as the level's coin counter.</summary>
    public static readonly Vector2 CoinBarPos = new(-190, -70), CoinBarSize = new(300, 96);

    /// <summary>Makes the objects and behaviours, lays them out, fills the fields it owns.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var ads = world.CreateObject("Rewards_Ads").AddComponent<Rewards_Ads>();
        ads.gameId_appstore = GameIdAppStore;
        ads.gameId_playstore = GameIdPlayStore;
        ads.PlacementId = PlacementId;

        var video = world.CreateObject("Rewarded_Ad").AddComponent<Rewarded_Ad>();
        video.appId = VideoAppId;
        video.adUnitId = VideoAdUnitId;
        world.CreateObject("StartVideoNetworkSDK").AddComponent<StartVideoNetworkSDK>().appId = VideoAppId2;
        world.CreateObject("Interstitial_video_Ad").AddComponent<Interstitial_video_Ad>();

        world.CreateObject("TimeManager").AddComponent<TimeManager>();
        BuildDailyReward(ctx);
    }

    private static void BuildDailyReward(HomeContext ctx)
    {
        var o = ctx.World.CreateObject("DailyReward");
        var reward = o.AddComponent<DailyReward>();
        reward.RewardToEarn = DailyCoins;
        reward.hours = DailyHours;
        reward.minutes = DailyMinutes;
        reward.seconds = DailySeconds;
        reward.GameHub = ctx.Hub;
        var popup = o.AddComponent<DailyRewardPopup>();
        popup.GameHub = ctx.Hub;
        popup.Reward = reward;

        var menu = ctx.Hub.Menu_Control;
        popup.Daily_But = Ui.Button(menu.Screen_Buttons, "Daily_But", DailyButtonPos, MenuScene.SideButtonSize, Palette.Gold,
            "Daily gift", "icon.gift", Vector2.Zero, 42);
        var ready = Ui.Panel(popup.Daily_But, "Ready", new Vector2(MenuScene.SideButtonSize.X / 2 - 20, MenuScene.SideButtonSize.Y / 2 - 10),
            new Vector2(64, 64), Palette.Bad, radius: 32f).GameObject;
        ready.SetParent(popup.Daily_But, 0);
        Ui.Label(ready, "Caption", "!", Vector2.Zero, new Vector2(56, 56), 44, Palette.White).Bold = true;
        ready.SetActive(false);

        popup.Daily_popup = MenuScene.Popup(ctx.Canvas, "Daily_popup", DailyCardSize);
        var card = popup.Daily_popup.Child(0);
        float top = DailyCardSize.Y / 2;
        var title = Ui.Label(card, "Title", "Daily gift", new Vector2(0, top - 90), new Vector2(700, 100), 72, Palette.Ink);
        title.Bold = true;
        // The icon stands just before the title's first letter.
        Ui.Picture(card, "Icon", "icon.gift", new Vector2(-200, top - 90), new Vector2(90, 90)).Beside = title;
        popup.Daily_close = Ui.Button(card, "Daily_close", new Vector2(DailyCardSize.X / 2 - 30, top - 30), MenuScene.CornerButton,
            Palette.Bad, icon: "icon.close");

        var track = Ui.Panel(card, "Ring_Track", GiftPos, RingSize, Palette.Ink.WithAlpha(0.1f), radius: RingSize.X / 2);
        track.Shadow = false;
        var ring = Ui.Panel(card, "_progress", GiftPos, RingSize, Palette.Gold, radius: RingSize.X / 2);
        ring.Shadow = false;
        ring.Filled = true;
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0f;
        reward._progress = ring;
        // The ring drains around a faded gift; the claim button's own gift covers it while it can be claimed.
        var inner = Ui.Panel(card, "Ring_Inner", GiftPos, RingSize - new Vector2(RingWidth * 2, RingWidth * 2), Palette.Paper,
            radius: RingSize.X / 2 - RingWidth);
        inner.Shadow = false;
        Ui.Picture(card, "Gift_Waiting", "icon.gift", GiftPos, GiftSize).Color = Color.White.WithAlpha(0.3f);
        var countdown = Ui.Label(card, "Next_Claim", "", GiftPos, new Vector2(RingSize.X - RingWidth * 2 - 20, 90), 56, Palette.Ink);
        countdown.Bold = true;

        var gift = Ui.Picture(card, "timerButton", "icon.gift", GiftPos, GiftSize);
        var claim = gift.GameObject.AddComponent<Button>();
        claim.OnClick(reward.rewardClicked);
        reward.timerButton = gift.GameObject;
        // A press on the face is a press on the gift: the click goes to the nearest button above it.
        var face = Ui.Panel(gift.GameObject, "Claim_Face", new Vector2(0, -GiftSize.Y / 2 - 70), ClaimFaceSize, Palette.Good,
            radius: ClaimFaceSize.Y * 0.3f);
        // The caption's box is the face's inside, as on any button, so a long claim caption is fitted to the face.
        var caption = Ui.Label(gift.GameObject, "timeLabel", DailyReward.CheckingCaption, new Vector2(0, -GiftSize.Y / 2 - 70),
            new Vector2(ClaimFaceSize.X - 2 * Ui.ButtonPadding, ClaimFaceSize.Y - 12), 54, Palette.Ink);
        caption.Bold = true;
        reward.timeLabel = caption;
        var look = o.AddComponent<DailyRewardLook>();
        look.Reward = reward;
        look.ClaimFace = face;
        look.Countdown = countdown;

        Ui.Picture(card, "Coin", "icon.coin", new Vector2(-70, -top + 80), new Vector2(70, 70));
        Ui.Label(card, "Amount", "+" + DailyCoins, new Vector2(40, -top + 80), new Vector2(180, 70), 52, Palette.Ink).Bold = true;

        // White, as the attention effect holds its image white between pulses.
        var bar = Ui.Panel(popup.Daily_popup, "coin_bar", CoinBarPos, CoinBarSize, Palette.White, new Vector2(1f, 1f)).GameObject;
        bar.AddComponent<Attention_effect>();
        Ui.Picture(bar, "Icon", "icon.coin", new Vector2(-100, 0), new Vector2(70, 70));
        popup.coin_text = Ui.Label(bar, "coin_text", "0", new Vector2(35, 0), new Vector2(180, 70), 48, Palette.Ink, TextAlign.Left);
        popup.coin_text.Bold = true;
        reward.coin_bar = bar;
    }

    /// <summary>Fills references into other subsystems, once every builder has run.</summary>
    public static void Wire(HomeContext ctx) { }
}
