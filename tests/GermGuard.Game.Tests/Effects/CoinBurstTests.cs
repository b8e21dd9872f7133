/*
 * Checks the coin burst from spawning to landing: Gold_Anim copies a hidden template six times
 * under a parent, and Coin_Flow on each copy waits, shows the coin, flies it to the target, plays
 * a "coin" sound and removes it. The tests call spawncoin directly and step the world at 60 frames
 * a second. They judge the result by the parent's remaining children and by the history of the
 * shared sound source.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Menu;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Tests.Effects;

public sealed class CoinBurstTests
{
    private const float Frame = 1f / 60;

    /// <summary>The burst's parent, a hidden coin template aimed at a target, and the menu's sound source.</summary>
    private sealed class Scene
    {
        public World World { get; }
        public Gold_Anim Gold { get; }
        public GameObject Template { get; }
        public GameObject Target { get; }
        public AudioSource Sound { get; }

        public Scene(Vector2 target, int seed = 9)
        {
            World = new World(seed);
            World.Hooks.Rethrow = true;
            var hub = World.CreateObject("Game_Hub").AddComponent<Game_Hub>();
            // The menu is made with new and attached to no game object; it only carries the sound
            // source and the volume that are reached through the hub.
            var menu = new MainMenu { volume_sound = 1f };
            Sound = World.CreateObject("Sound").AddComponent<AudioSource>();
            menu.sound = Sound;
            hub.Menu_Control = menu;

            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var parent = GermGuard.Game.Scenes.Ui.Rect(canvas, "Coin_Burst", Vector2.Zero, Vector2.Zero);
            Target = GermGuard.Game.Scenes.Ui.Rect(parent, "Coin_Target", target, new Vector2(70, 70));
            var coin = GermGuard.Game.Scenes.Ui.Picture(parent, "FlyinCoin", "coin", Vector2.Zero, new Vector2(84, 84));
            coin.Enabled = false;
            coin.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            coin.GameObject.AddComponent<Coin_Flow>().Coin = Target;
            // The template is inactive and its image disabled. A copy must therefore be made
            // active by the burst, while its image stays hidden until the coin sets off.
            coin.GameObject.SetActive(false);
            Template = coin.GameObject;

            Gold = World.CreateObject("Gold_Anim").AddComponent<Gold_Anim>();
            Gold.ParentObj = parent;
            Gold.FlyinCoin.Add(Template);
        }

        /// <summary>
        /// Template and target share the parent with the coins, so both are filtered out. The list
        /// is built afresh on each read and keeps the order of the children, which lets a test skip
        /// the coins of earlier bursts.
        /// </summary>
        public List<GameObject> Coins => Gold.ParentObj.Children.Where(c => c != Template && c != Target && !c.IsDestroyed).ToList();

        public int Clinks => Sound.History.Count(static c => c == "coin");

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) World.Step(Frame);
        }
    }

    [Fact]
    public void One_burst_makes_six_live_coins_spread_around_the_parent()
    {
        var s = new Scene(new Vector2(670, 470));
        var xs = new List<float>();
        var ys = new List<float>();
        // No frame is stepped between bursts, so no coin moves or lands and the positions read are
        // those given at spawning. Forty bursts give 240 samples, enough to come within 50 units
        // of each edge of the spread.
        for (int burst = 0; burst < 40; burst++)
        {
            int before = s.Coins.Count;
            s.Gold.spawncoin();
            var made = s.Coins.Skip(before).ToList();
            Assert.Equal(6, made.Count);
            Assert.Same(made[^1], s.Gold.InstantiatedCoin);
            foreach (var coin in made)
            {
                Assert.True(coin.ActiveSelf);
                Assert.Equal(s.Template.Transform.LocalScale, coin.Transform.LocalScale);
                var p = coin.Transform.LocalPosition;
                Assert.Equal(0f, p.Z);
                Assert.Equal(MathF.Round(p.X), p.X);
                xs.Add(p.X);
                ys.Add(p.Y);
            }
        }

        // X takes whole numbers from -300 to 299 and Y stays between -200 and 299. Each check
        // bounds the extreme on both sides, so a spread that is too narrow fails as well as one
        // that is too wide.
        Assert.InRange(xs.Min(), -300, -250);
        Assert.InRange(xs.Max(), 250, 299);
        Assert.InRange(ys.Min(), -200, -150);
        Assert.InRange(ys.Max(), 250, 299);
        Assert.False(s.Template.ActiveSelf);
    }

    [Fact]
    public void A_coin_waits_hidden_then_flies_about_a_second_for_eight_hundred_units()
    {
        var s = new Scene(new Vector2(800, 0));
        s.Gold.spawncoin();
        var coin = s.Gold.InstantiatedCoin!;
        // Moving the coin to the origin before its first frame makes the flight exactly 800 units
        // long, whatever position it was given.
        coin.Transform.LocalPosition = Vector3.Zero;
        var flow = coin.GetComponent<Coin_Flow>()!;

        double? setOff = null, landed = null;
        // The limit of 180 frames is 3 s, well above the longest wait and flight allowed below,
        // about 1.7 s; a coin that never lands ends the loop and fails the null check.
        for (int i = 0; i < 180 && landed is null; i++)
        {
            s.Frames(1);
            if (setOff is null && flow.go) setOff = s.World.Time.Time;
            if (setOff is null) Assert.False(coin.GetComponent<Image>()!.Enabled);
            if (coin.IsDestroyed) landed = s.World.Time.Time;
        }

        Assert.NotNull(setOff);
        Assert.InRange(setOff!.Value, 0, 0.5 + 2 * Frame);
        Assert.NotNull(landed);
        // The bounds amount to a speed of 700 to 900 units a second, or 0.89 to 1.14 s for 800
        // units, widened by a frame or two because both moments are seen only at frame ends.
        Assert.InRange(landed!.Value - setOff.Value, 800.0 / 900 - Frame, 800.0 / 700 + 2 * Frame);
        // The other five coins of the burst fly too and may have landed already, so the exact
        // count is unknown here.
        Assert.True(s.Clinks >= 1);
    }

    [Fact]
    public void A_coin_that_starts_on_the_target_clinks_and_goes_in_its_first_frame()
    {
        var s = new Scene(new Vector2(40, 40));
        s.Gold.spawncoin();
        // With no distance left to cover, arrival must count at once, whatever wait each coin was
        // given.
        foreach (var coin in s.Coins) coin.Transform.LocalPosition = new Vector3(40, 40, 0);

        s.Frames(1);

        Assert.Empty(s.Coins);
        Assert.Equal(6, s.Clinks);
    }

    [Fact]
    public void Two_bursts_make_twelve_coins_and_twelve_clinks()
    {
        var s = new Scene(new Vector2(670, 470));
        s.Gold.spawncoin();
        s.Gold.spawncoin();
        Assert.Equal(12, s.Coins.Count);

        // Three seconds suffice for the worst case: from (-300, -200) to the target is about 1179
        // units, 1.7 s at 700 units a second, after a wait of about half a second.
        s.Frames(180);

        Assert.Empty(s.Coins);
        Assert.Equal(12, s.Clinks);
    }

    [Fact]
    public void Coins_stand_still_while_game_time_stands_still()
    {
        var s = new Scene(new Vector2(670, 470));
        s.Gold.spawncoin();
        // After 0.75 s the waits of up to half a second are over, so the coins still present are
        // in flight when time stops.
        s.Frames(45);
        var places = s.Coins.Select(static c => c.Transform.LocalPosition).ToList();

        s.World.Time.TimeScale = 0f;
        s.Frames(60);

        // Comparing whole lists also shows that no coin landed or appeared during the stop.
        Assert.Equal(places, s.Coins.Select(static c => c.Transform.LocalPosition));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_template_no_coin_is_made(bool destroyed)
    {
        var s = new Scene(new Vector2(670, 470));
        // The two cases differ: a destroyed template leaves its entry in the list, while Clear
        // leaves no entry at all. Neither may produce a coin.
        if (destroyed) s.World.Destroy(s.Template);
        else s.Gold.FlyinCoin.Clear();
        s.Frames(1);

        s.Gold.spawncoin();

        Assert.Empty(s.Coins);
        Assert.Null(s.Gold.InstantiatedCoin);
    }
}
