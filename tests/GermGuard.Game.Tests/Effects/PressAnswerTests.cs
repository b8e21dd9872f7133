/*
 * Taps buttons in a level or in the collection and shop, and checks the answer the game gives: the
 * text, shake and gifts held by the world's PressAnswer, the "refuse" sound, and the stock or
 * coins left afterwards. Level tests use a LevelFixture, some with prefs set before play; coin
 * tests use a CollectionFixture that starts with 250 coins. The answer is looked up after a tap,
 * and the fixture is then run on where a shake, bubble or guard has to end. The last two tests
 * call the placement and the translation directly, with no world.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Level;
using GermGuard.Game.Localization;
using GermGuard.Game.Menu;
using GermGuard.Game.Tests.Collection;
using GermGuard.Game.Tests.Level;

namespace GermGuard.Game.Tests.Effects;

/// <summary>Presses the rules refuse say why, with a shake and the soft "no"; a purchase says what it brought.</summary>
public sealed class PressAnswerTests
{
    /// <summary>
    /// Use only after a press that must be answered, since a missing PressAnswer is not handled
    /// here.
    /// </summary>
    private static PressAnswer Answer(World world) => world.FindByType<PressAnswer>()!;

    public enum Supply { Vaccine, Protein, Spray, Shield, Lightning }

    /// <summary>
    /// Lightning is the default arm, so a new Supply value without its own arm would quietly tap
    /// the lightning button.
    /// </summary>
    private static GameObject ButtonOf(LevelFixture f, Supply s) => s switch
    {
        Supply.Vaccine => f.Gp.vaccine_but,
        Supply.Protein => f.Gp.protein_but,
        Supply.Spray => f.Gp.spray_but,
        Supply.Shield => f.Gp.shield_but,
        _ => f.Gp.lightning_but,
    };

    /// <summary>
    /// Each row gives the button, the pref to override, its value and the expected text. The 80 row
    /// pins the edge: a meter at exactly 80 is already refused.
    /// </summary>
    public static TheoryData<Supply, string, int, string> LevelRefusals => new()
    {
        { Supply.Vaccine, "IMMUNITETLEVEL", 80, "Immunity is above 80 %" },
        { Supply.Vaccine, "IMMUNITETLEVEL", 100, "Immunity is above 80 %" },
        { Supply.Protein, "ENERGYLEVEL", 85, "Energy is above 80 %" },
        { Supply.Vaccine, "VACCINE", 0, "Out of vaccines. Get more in the shop." },
        { Supply.Protein, "PROTEIN", 0, "Out of protein. Get more in the shop." },
        { Supply.Spray, "SPRAY", 0, "Out of sprays. Get more in the shop." },
        { Supply.Shield, "SHIELD", 0, "Out of shields. Get more in the shop." },
        { Supply.Lightning, "LIGHTNING", 0, "Out of lightning. Get more in the shop." },
    };

    [Theory]
    [MemberData(nameof(LevelRefusals))]
    public void A_refused_supply_press_shakes_its_button_says_why_and_plays_the_no(Supply supply, string key, int value, string why)
    {
        // Meters a dose could fill, unless the case sets one.
        var f = new LevelFixture(p =>
        {
            // Both meters are written before the case's own key because the last write wins: the
            // 85 row replaces the energy 60, while a stock row keeps both at 60 and so is refused
            // for its empty stock alone.
            p.SetInt("IMMUNITETLEVEL", 60);
            p.SetInt("ENERGYLEVEL", 60);
            p.SetInt(key, value);
        }).InPlay();
        var button = ButtonOf(f, supply);
        // Read before the tap, because the shake moves the button away from this position.
        var rest = button.RectTransform!.AnchoredPosition;
        f.Tap(button);
        var answer = Answer(f.World);
        Assert.Equal(why, answer.Shown);
        Assert.Single(f.Sounds, "refuse");
        Assert.Same(button, answer.Shaking);
        // Nothing is spent; a dose asked for with none in stock waits for one, as the rules say.
        Assert.False(f.Gp.spray || f.Gp.shield || f.Gp.lightning);
        // True only for the row that empties the vaccine stock; in the rows with immunity at 80 or
        // 100 the flag must stay false.
        Assert.Equal(key is "VACCINE", f.Gp.vaccine);
        Assert.Equal(key is "PROTEIN", f.Gp.protein);
        Assert.NotEqual(rest, button.RectTransform.AnchoredPosition);

        // The bubble sits over the button, and the shake ends where the button stood.
        var bubble = answer.Bubble.RectTransform!.CanvasRect;
        Assert.True(bubble.Y > button.RectTransform.CanvasRect.YMax);
        // The extra 0.05 s carries the run past the last shaking frame. The bubble outlives the
        // shake and is checked after a further BubbleSeconds.
        f.Run(PressAnswer.ShakeSeconds + 0.05);
        Assert.Equal(rest, button.RectTransform.AnchoredPosition);
        Assert.Null(answer.Shaking);
        f.Run(PressAnswer.BubbleSeconds);
        Assert.Null(answer.Shown);
    }

    [Fact]
    public void An_accepted_press_says_nothing()
    {
        var f = new LevelFixture(p => p.SetInt("IMMUNITETLEVEL", 60)).InPlay();
        f.Tap(f.Gp.vaccine_but);
        f.Tap(f.Gp.spray_but);
        // Passes both when no PressAnswer exists and when one exists with nothing shown, so the
        // Answer helper is not used.
        Assert.True(f.World.FindByType<PressAnswer>()?.Shown is null);
        Assert.DoesNotContain("refuse", f.Sounds);
    }

    [Fact]
    public void During_a_booster_s_guard_the_other_boosters_wear_its_seconds_and_a_press_on_them_is_refused()
    {
        var f = new LevelFixture().InPlay();
        var shieldVeil = f.World.FindObject("shield_guard")!.GetComponent<BoosterGuard>()!;
        var lightningVeil = f.World.FindObject("lightning_guard")!.GetComponent<BoosterGuard>()!;
        Assert.False(shieldVeil.Look.ActiveInHierarchy);

        f.Tap(f.Gp.spray_but);
        f.Step();
        Assert.True(f.Gp.booster);
        Assert.True(shieldVeil.Look.ActiveInHierarchy);
        Assert.True(lightningVeil.Look.ActiveInHierarchy);
        Assert.Equal("3", shieldVeil.Seconds.Value);      // 2.5 s of guard, rounded up
        Assert.InRange(shieldVeil.Bar.FillAmount, 0.9f, 1f);

        f.Tap(f.Gp.shield_but);
        Assert.Equal(GamePlay_Control.OneBooster, Answer(f.World).Shown);
        Assert.Contains("refuse", f.Sounds);
        Assert.Equal(3, f.Prefs.GetInt("SHIELD"));

        // 2.5 s less 1.0 s leaves about 1.5 s, shown rounded up as 2. The next 1.6 s bring the
        // total to 2.6 s, just past the end of the guard.
        f.Run(1.0);
        Assert.Equal("2", shieldVeil.Seconds.Value);
        f.Run(1.6);
        Assert.False(f.Gp.booster);
        Assert.False(shieldVeil.Look.ActiveInHierarchy);
        Assert.False(lightningVeil.Look.ActiveInHierarchy);
    }

    [Fact]
    public void An_unlock_short_of_coins_says_how_many_are_missing()
    {
        var f = new CollectionFixture(p => p.SetInt("COIN", 250)).Open();
        f.Tap(f.Tabs.Character_But);
        // Four steps right from the first character reach the fifth, the one buy5 unlocks. Its
        // price follows from the answer: 250 held and 750 missing make 1000.
        f.Right(4);
        var buy5 = f.Characters.buy5;
        Assert.True(buy5.ActiveSelf);
        f.Tap(buy5);
        Assert.Equal("750 more coins", Answer(f.World).Shown);
        Assert.Contains("refuse", f.Sounds);
        Assert.Equal(250, f.Prefs.GetInt("COIN"));
    }

    [Fact]
    public void A_pack_short_of_coins_says_how_many_are_missing_and_a_bought_one_what_it_brought()
    {
        var f = new CollectionFixture(p => p.SetInt("COIN", 250));
        f.Menu.SHOP_popup.SetActive(true);
        f.Step();
        // With 250 coins and 250 missing, this pack costs 500. The refusal must leave the balance
        // whole, as pack1 below takes 150 of it and leaves 100.
        f.Tap(f.Shop.pack3);
        Assert.Equal("250 more coins", Answer(f.World).Shown);
        Assert.Contains("refuse", f.Sounds);
        Assert.Equal(250, f.Prefs.GetInt("COIN"));

        f.Tap(f.Shop.pack1);
        var answer = Answer(f.World);
        Assert.Equal(100, f.Prefs.GetInt("COIN"));
        Assert.Equal("Starter pack bought", answer.Shown);
        Assert.True(answer.Gifts.ActiveSelf);
        // Only active children count, so unused gift slots are skipped. The fixed indexes 0, 3 and
        // 6 tie the order of the gifts to these supplies.
        var shown = Enumerable.Range(0, answer.Gifts.ChildCount).Select(answer.Gifts.Child).Where(g => g.ActiveSelf)
            .Select(g => (g.GetComponentInChildren<Image>()!.Picture, g.GetComponentInChildren<Text>()!.Value)).ToArray();
        Assert.Equal(ShopScene.Supplies.Length, shown.Length);
        Assert.Equal(("icon.mask", "+5"), shown[0]);
        Assert.Equal(("icon.spray", "+3"), shown[3]);
        Assert.Equal(("icon.lightning", "+1"), shown[6]);
    }

    [Fact]
    public void The_bubble_stays_on_the_canvas_above_a_button_or_below_one_at_the_top()
    {
        var canvas = new Vector2(1920, 1080);
        var size = PressAnswer.BubbleSize;
        // The button's centre is at x 75 and its top at 40 + 150 = 190. The bubble is pushed right
        // until its left edge touches the canvas edge, and its lower edge must clear 190; Place
        // returns the bubble's centre.
        var low = PressAnswer.Place(new Rect(0, 40, 150, 150), size, canvas);
        Assert.Equal(size.X / 2f, low.X);
        Assert.True(low.Y - size.Y / 2f > 190);
        // This button's top is at 1070, only 10 below the canvas top, so the bubble has to go
        // under its lower edge at 1000 and stay within the right edge.
        var high = PressAnswer.Place(new Rect(1800, 1000, 110, 70), size, canvas);
        Assert.True(high.Y + size.Y / 2f < 1000);
        Assert.True(high.X + size.X / 2f <= canvas.X);
    }

    [Theory]
    [InlineData(Language.Spanish)]
    [InlineData(Language.German)]
    public void Every_answer_reads_in_the_player_s_language(Language language)
    {
        var l = new Localizer(language);
        foreach (var text in new[]
                 {
                     GamePlay_Control.ImmunityHigh, GamePlay_Control.EnergyHigh, GamePlay_Control.OneBooster,
                     PressAnswer.MoreCoins(750), "Starter pack bought", "Out of sprays. Get more in the shop.",
                     "Out of shields. Get more in the shop.", "Out of lightning. Get more in the shop.",
                     "Out of vaccines. Get more in the shop.", "Out of protein. Get more in the shop.",
                 })
        {
            // A text with no translation would come back unchanged, and a brace would mean a
            // placeholder was left unfilled.
            var shown = l.Display(text);
            Assert.NotEqual(text, shown);
            Assert.DoesNotContain("{", shown);
        }
        Assert.Contains("750", l.Display(PressAnswer.MoreCoins(750)));
    }
}
