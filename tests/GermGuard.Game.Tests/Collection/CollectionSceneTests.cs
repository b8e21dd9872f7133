/*
 * Builds the real "Home" scene through GameSetup, where the other collection tests use a cut-down
 * one, and checks how its parts are joined. The first tests load the scene, run one frame and
 * inspect object references, prices, button rectangles and colours. The last two play a script
 * through HomePlay, from the collection into a level, and read the outcome from its exit code.
 * Each test has its own world, so a purchase in one does not reach another.
 */
using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Character;
using GermGuard.Game.Level;
using GermGuard.Game.Menu;
using GermGuard.Game.Network;
using GermGuard.Game.Platform;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Collection;

/// <summary>The collection, the shop, the backdrop and the status bars as the real "Home" builds them.</summary>
public class CollectionSceneTests
{
    /// <summary>
    /// The reachability answer and any developer options go into the services before the scene is
    /// registered and loaded, so they are there for whatever reads them during the build. The
    /// single frame afterwards lets the behaviours run once before a test looks at them.
    /// </summary>
    private static World Home(DeveloperOptions? options = null)
    {
        var world = new World(seed: 3);
        world.Hooks.Rethrow = true;
        world.Services.Set<IReachability>(new FixedReachability(false));
        if (options is not null) world.Services.Set(options);
        GameSetup.Register(world);
        world.Scenes.LoadNow(GameSetup.HomeScene);
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>
    /// Drops the third value of HomePlay's result, as the scripts below judge by exit code and show
    /// the output on failure.
    /// </summary>
    private static (int Code, List<string> Output) Play(string script)
    {
        var (code, output, _) = HomePlay.Run(script);
        return (code, output);
    }

    /// <summary>
    /// Pairs each unlock screen with its own item count, so the price test follows the table when a
    /// Count changes.
    /// </summary>
    public static IEnumerable<object[]> Screens() =>
        [[typeof(Me_Character), Me_Character.Count], [typeof(Me_Mask), Me_Mask.Count], [typeof(Me_Virus), Me_Virus.Count]];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_unlock_screen_is_wired_and_its_buy_buttons_show_the_prices_of_the_table(Type type, int count)
    {
        var world = Home();
        // Single compares exact types and throws if the scene holds no such screen or two of them.
        var screen = (UnlockScreen)world.Behaviours.Single(b => b.GetType() == type);
        // Reflection finds the fields, so a public GameObject or Game_Hub field added to a screen
        // later is checked without touching this test. One left null in the scene fails here by
        // name.
        foreach (var field in type.GetFields().Where(f => f.FieldType == typeof(GameObject) || f.FieldType == typeof(Game_Hub)))
            Assert.True(field.GetValue(screen) is not null, $"{type.Name}.{field.Name} is not filled");

        var prices = Enumerable.Range(1, count).Select(screen.PriceOf).ToArray();
        var bought = prices.Where(p => p > 0).ToArray();
        // 250 is what the first-run profile starts with, so the cheapest item must be affordable
        // at once.
        Assert.True(bought.Min() <= 250, "the first unlock is out of reach of a new player");
        Assert.True(bought.Max() >= 100 * 10, "the last unlock should take many levels");
        for (int k = 1; k <= count; k++)
        {
            // A price of 0 marks an item that is not for sale, so it is not asked for a caption.
            // Prices are indexed from 0 and items from 1, hence k - 1.
            if (prices[k - 1] == 0) continue;
            var caption = SceneFields.Get<GameObject>(screen, "buy" + k)!.FindDescendant("Caption")!.GetComponent<Text>()!;
            Assert.Contains(prices[k - 1].ToString(CultureInfo.InvariantCulture), caption.Value);
        }
        // Rising with the item's number within each group of seven.
        foreach (var group in prices.Chunk(7))
        {
            var paid = group.Where(p => p > 0).ToArray();
            // Sorted order alone would let equal prices through: 200, 200, 300 equals its sorted
            // copy. The distinct count below rejects it, and the two together demand strictly
            // rising prices. Free items are left out first.
            Assert.Equal(paid.OrderBy(p => p), paid);
            Assert.Equal(paid.Distinct().Count(), paid.Length);
        }
    }

    [Fact]
    public void The_collection_lists_are_the_roster_and_the_display_viruses()
    {
        var world = Home();
        var tabs = world.FindByType<Game_Hub>()!.Character_Control;
        var roster = world.FindByType<Character_Manager>()!;
        var me = world.FindByType<Me_Character>()!;
        var watcher = world.FindByType<Virus_Sound_Particle_Controller>()!;
        Assert.Same(tabs.Character_Selection, tabs.LIST[0]);
        Assert.Same(roster.Girls_SubMenu, tabs.Character_Selection.Child(0));
        Assert.Same(roster.Boys_Submenu, tabs.Character_Selection.Child(1));
        // Numbers 1 to 7 are the girls in group 0 and 8 to 14 the boys in group 1. Number 9, for
        // example, gives group 1 and item (9 - 1) % 7 = 1, the second boy. Same compares
        // references, so an equal-looking copy in the collection would fail.
        for (int k = 1; k <= 14; k++)
        {
            Assert.Same(roster.Girls[k - 1], me.Character(k));
            Assert.Same(me.Character(k), tabs.LIST[0].Child(k <= 7 ? 0 : 1).Child((k - 1) % 7));
        }
        var viruses = world.FindByType<Me_Virus>()!;
        Assert.Same(watcher.virus1, viruses.virus1);
        Assert.Same(watcher.virus7, viruses.virus7);
        // Skin numbers start at 1 and children at 0, so virus3 is child 2.
        Assert.Same(viruses.virus3, tabs.LIST[2].Child(0).Child(2));
        Assert.Same(tabs.Menu_Control.ME_popup, tabs.GameObject);
    }

    [Fact]
    public void No_button_of_the_collection_or_the_shop_shares_a_spot_with_a_button_that_answers_the_same_press()
    {
        var world = Home();
        var hub = world.FindByType<Game_Hub>()!;
        var menu = hub.Menu_Control;
        var tabs = hub.Character_Control;
        var shop = world.FindByType<Shop>()!;
        // The arrows, tabs and gender buttons are compared with one another and with the main
        // screen's buttons. Mask buy2 is the one buy button in the list, so a buy button placed
        // elsewhere is not covered by it.
        var collection = new[]
        {
            tabs.Character_But.GameObject, tabs.Mask_But.GameObject, tabs.Virus_But.GameObject, tabs.Back_But.GameObject,
            tabs.left.GameObject, tabs.right.GameObject, tabs.Boy_But, tabs.Girl_But, world.FindByType<Me_Mask>()!.buy2,
        };
        // Reopening the collection after its back button: the same press reaches the collection in that frame.
        var mainScreen = new[] { menu.Me_But, menu.Shop_But, menu.Ranking_But, menu.Start_But, menu.Settings_But, menu.Info_But, menu.RewardedAd_But, menu.shop_jump };
        foreach (var a in collection)
        {
            foreach (var b in mainScreen) Assert.False(Overlap(a, b), $"{a.Name} overlaps the main screen's {b.Name}");
            // The a != b test keeps a button from being compared with itself, which would count as
            // an overlap. Each pair is visited in both orders, which is harmless as Overlap is
            // symmetric.
            foreach (var b in collection) Assert.False(a != b && Overlap(a, b), $"{a.Name} overlaps {b.Name}");
        }
        // The shop's packs are held only against the shop's close button, not against each other.
        foreach (var pack in new[] { shop.pack1, shop.pack2, shop.pack3, shop.coin })
            Assert.False(Overlap(pack, menu.shop_close), $"{pack.Name} overlaps shop_close");
    }

    /// <summary>
    /// Compares screen rectangles whether or not the elements are active. The comparisons are
    /// strict, so buttons that share just an edge do not overlap: with one ending at 100 and the
    /// next starting at 100, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(GameObject a, GameObject b)
    {
        var ra = a.GetComponent<RectTransform>()!.ScreenRect;
        var rb = b.GetComponent<RectTransform>()!.ScreenRect;
        return ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_panel_shows_only_with_the_developer_switch(bool developer)
    {
        var world = Home(new DeveloperOptions { DeveloperMode = developer });
        // ActiveInHierarchy also takes the parents into account, so the panel counts as hidden
        // when an ancestor is switched off.
        Assert.Equal(developer, world.FindByType<Test_Panel>()!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_new_player_sees_the_first_colours_of_the_cycle_and_the_level_meters_follow_the_profile()
    {
        var world = Home();
        var colours = world.FindByType<Bacground_Color>()!;
        Assert.Equal(Color.FromBytes(255, 217, 22), colours.background.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(Color.FromBytes(255, 239, 64), colours.cloud_bottom.GetComponent<SpriteRenderer>()!.Color);
        var gp = world.FindByType<GamePlay_Control>()!;
        // Each meter's status_bar must have its own flag set; a swap of the two bars would fail on
        // these two lines.
        Assert.True(gp.energy_level.GameObject.GetComponent<status_bar>()!.energy);
        Assert.True(gp.immunitet_level.GameObject.GetComponent<status_bar>()!.immunitet);
        var settings = world.FindByType<Game_Hub>()!.Menu_Control.SETTING_popup;
        Assert.True(world.FindByType<Notification_Controller>()!.GameObject.IsDescendantOf(settings));
    }

    [Fact]
    public void A_mask_bought_and_chosen_in_the_collection_is_worn_in_the_next_level()
    {
        // The 250 starting coins less 100 for mask 2 leave 150. Buying must leave SELECTEDMASK at
        // 1, and the separate press on select2 moves it to 2. The level's girl must then have
        // mask2 active and mask1 inactive, so the choice is followed from the profile to the
        // model.
        var (code, output) = Play("""
            profile LOGIN int 1
            frames 2
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Me_But
            expect active MainMenu.ME_popup
            click Character_Select_Control.Mask_But
            click Character_Select_Control.right
            expect active Me_Mask.buy2
            expect active girl1/mask2
            click Me_Mask.buy2
            expect profile COIN == 150
            expect profile MASK2 == 1
            expect profile SELECTEDMASK == 1
            click Me_Mask.select2
            expect profile SELECTEDMASK == 2
            expect inactive Me_Mask.select2
            click Character_Select_Control.Back_But
            expect active MainMenu.Screen_Buttons
            click MainMenu.Start_But
            click MainMenu.washhand_But
            wait 2.7
            click Progress_Level.start_level_but
            until active MainMenu.Level_But within 2
            frames 2
            expect active girl1
            expect active girl1/mask2
            expect inactive girl1/mask1
            """);
        Assert.True(code == 0, string.Join("\n", output));
    }

    [Fact]
    public void After_browsing_the_boys_and_closing_the_collection_the_chosen_girl_still_stands_in_the_level()
    {
        // Browsing the boys hides girl1 and shows boy1, yet nothing is selected on the way.
        // Closing from the virus tab, after the characters panel has been left, checks that the
        // level goes by the chosen character and not by the last one displayed.
        var (code, output) = Play("""
            profile LOGIN int 1
            frames 2
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Me_But
            click Character_Select_Control.Boy_But
            expect active boy1
            expect inactive girl1
            click Character_Select_Control.Virus_But
            expect active Me_Virus.virus1
            click Character_Select_Control.Back_But
            click MainMenu.Start_But
            click MainMenu.washhand_But
            wait 2.7
            click Progress_Level.start_level_but
            until active MainMenu.Level_But within 2
            frames 2
            expect active girl1
            expect inactive boy1
            """);
        Assert.True(code == 0, string.Join("\n", output));
    }
}
