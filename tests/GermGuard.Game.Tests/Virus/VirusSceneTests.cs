/*
 * Tests the virus part of the real home scene: the hub's smasher, its seven templates, the spawn
 * edges, the damage zone and the booster zones that burst viruses. Each test builds a world of its
 * own through Home(), so the screen sizes, prefs and colliders it changes reach no other test. The
 * geometry tests project world points to pixels with the main camera, so they set the screen size
 * before they measure. The last test starts a level and lets it run for seconds of game time.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Virus;

/// <summary>The virus part of the real "Home".</summary>
public class VirusSceneTests
{
    /// <summary>
    /// Loads the home scene through the game's own registration rather than a reduced stage, so a
    /// wiring mistake in the scene itself shows up here. The seed is fixed so that each test starts
    /// from the same world.
    /// </summary>
    private static (World World, Virus_Smash Smash) Home()
    {
        var world = new World(seed: 5);
        world.Hooks.Rethrow = true;
        GameSetup.Register(world);
        world.Scenes.LoadNow(GameSetup.HomeScene);
        var hub = world.FindByType<Game_Hub>()!;
        return (world, hub.Virus_Smash_Conrol);
    }

    [Fact]
    public void The_smasher_is_the_hubs_smashes_by_touch_and_starts_with_a_count_that_keeps_the_end_check_quiet()
    {
        var (world, smash) = Home();
        var hub = world.FindByType<Game_Hub>()!;
        Assert.Same(smash, world.FindByType<Virus_Smash>());
        Assert.Same(hub, smash.GameHub);
        Assert.True(smash.Mobile);
        // With smashed at 0, a count of 1 or more passes, while a count left at 0 gives 0 and
        // fails.
        Assert.True(2 * smash.VIRUS_TOTAL_COUNT - smash.smashed > 0);
    }

    [Fact]
    public void Seven_templates_one_per_skin_wait_switched_off_with_the_layout_the_viruses_need()
    {
        var (_, smash) = Home();
        Assert.Equal(7, smash.EnemiesList.Count);
        for (int skin = 1; skin <= 7; skin++)
        {
            // The list counts from 0 and the skins from 1, so skin 1 is entry 0 and must carry
            // virus1, virus1.hit, splat.virus1 and particle.virus1. A template put in the wrong
            // place fails on its pictures.
            var root = smash.EnemiesList[skin - 1];
            Assert.False(root.ActiveSelf);
            Assert.NotNull(root.GetComponent<Rigidbody>());
            Assert.NotNull(root.GetComponent<Moving>());
            Assert.Equal("virus.smash", root.GetComponent<AudioSource>()!.Clip);
            var splat = root.GetComponent<ParticleSystem>()!;
            Assert.Equal($"splat.virus{skin}", splat.Picture);
            Assert.False(splat.PlayOnAwake);
            var squash = root.GetComponent<SmashSquash>()!;
            Assert.Equal($"virus{skin}.hit", squash.Face.Picture);
            Assert.False(squash.Face.Enabled);
            Assert.Equal($"particle.virus{skin}", squash.Drops.Picture);

            // Tag, trigger and picture sit on the first child, not on the root, so a child added
            // ahead of the body would break this lookup.
            var body = root.Child(0);
            Assert.Equal("Virus", body.Tag);
            Assert.True(body.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.Equal($"virus{skin}", body.GetComponent<SpriteRenderer>()!.Picture);
            Assert.NotNull(body.GetComponent<Atacker_Move>());
            // The collider is on the child and the rigidbody on the root; the two must be joined,
            // so that a hit on the body counts as one on the moving root.
            Assert.Same(root.GetComponent<Rigidbody>(), body.GetComponent<SphereCollider>()!.AttachedRigidbody);
        }
        Assert.Equal(7, smash.EnemiesList.Select(t => t.Child(0).GetComponent<SpriteRenderer>()!.Picture).Distinct().Count());
    }

    [Fact]
    public void Nothing_tagged_virus_is_out_before_a_level()
    {
        var (world, _) = Home();
        world.Step(1f / 60f);
        // The template bodies carry this tag too, so the empty result also rests on FindWithTag
        // passing over objects under a switched-off root.
        Assert.Empty(world.FindWithTag("Virus"));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1200)]
    public void Viruses_come_in_from_just_beyond_the_left_and_right_edges(int width, int height)
    {
        var (world, _) = Home();
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        var camera = world.MainCamera!;
        for (int y = Virus_Smash.SpawnMinY; y <= Virus_Smash.SpawnMaxY; y++)
        {
            var left = camera.WorldToScreenPoint(new Vector3(-Virus_Smash.SpawnX, y, Virus_Smash.SpawnZ));
            var right = camera.WorldToScreenPoint(new Vector3(Virus_Smash.SpawnX, y, Virus_Smash.SpawnZ));
            // The inner edge of a virus on the left: its centre moved half a body toward the
            // middle of the screen.
            var leftEdge = camera.WorldToScreenPoint(new Vector3(-Virus_Smash.SpawnX + VirusScene.BodySize / 2, y, Virus_Smash.SpawnZ));
            // Wholly off the screen, yet within a fifth of its width, and at a height the screen shows.
            Assert.InRange(leftEdge.X, -width / 5f, 0f);
            // The distance from leftEdge to left is half a body in pixels, and taking it from the
            // right centre gives that virus's inner edge. At 1920 wide it must lie from 1920 to
            // 2304, as the left one lies from -384 to 0.
            Assert.InRange(right.X - (leftEdge.X - left.X), width, width * 1.2f);
            Assert.InRange(left.Y, 0f, height);
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1200)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 1440)]
    public void The_damage_zone_is_an_invisible_screen_rectangle_around_the_character_and_the_viruses_targets(int width, int height)
    {
        var (world, smash) = Home();
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        // the zone follows a portrait window's larger stage from the frame after the window is sized
        world.Step(1f / 60f);
        var zone = smash.damage_zone;
        Assert.True(zone.ActiveSelf);
        // Alpha 0 hides the rectangle, and with RaycastTarget off it takes no touches, though it
        // still covers the middle of the screen.
        Assert.Equal(0f, zone.GetComponent<Image>()!.Color.A);
        Assert.False(zone.GetComponent<Image>()!.RaycastTarget);
        Assert.True(zone.IsDescendantOf(world.FindObject("Canvas")!));
        var camera = world.MainCamera!;
        Vector2 Screen(Vector3 p) { var s = camera.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }

        // The character from feet to head and the highest and lowest target points lie inside;
        // points out toward the spawns do not.
        Assert.True(Press.Inside(zone, Screen(new Vector3(0, -2, 0))));
        Assert.True(Press.Inside(zone, Screen(new Vector3(-1.4f, -4.9f, 0))));
        Assert.True(Press.Inside(zone, Screen(new Vector3(1.4f, 0.9f, 0))));
        // Target points are projected at the depth the viruses fly to, because the same height
        // lands on another pixel there than at the character's depth of 0.
        Assert.True(Press.Inside(zone, Screen(new Vector3(0, Moving.TargetMinY, Moving.TargetDepth))));
        Assert.True(Press.Inside(zone, Screen(new Vector3(0, Moving.TargetMaxY, Moving.TargetDepth))));
        // The points 12 units to either side limit the zone's width: a zone stretched over the
        // whole stage would pass the checks above and fail here.
        Assert.False(Press.Inside(zone, Screen(new Vector3(-12, 1, Moving.TargetDepth))));
        Assert.False(Press.Inside(zone, Screen(new Vector3(12, 1, Moving.TargetDepth))));
    }

    // The zones are the level's; they must reach the depth the viruses fly at (9.6 to 12).
    [Theory]
    [InlineData("Spray_Zone")]
    [InlineData("Lightning_Zone")]
    [InlineData("Shield_Zone")]
    public void A_booster_zone_switched_on_in_Home_bursts_the_viruses_of_a_level(string zoneName)
    {
        var (world, smash) = Home();
        foreach (var (key, value) in new[] { ("LEVELNUM", 0), ("IMMUNITETLEVEL", 100), ("ENERGYLEVEL", 100), ("SELECTEDVIRUS", 1) })
            world.Prefs.SetInt(key, value);
        var hub = world.FindByType<Game_Hub>()!;
        // The collider is switched on by hand, so the burst is tested apart from whatever normally
        // turns the booster on.
        world.FindObject(zoneName)!.GetComponent<Collider>()!.Enabled = true;
        hub.Progressing_Level.canstartlevel = true;
        smash.SpawnVirus();
        // 480 frames of a sixtieth of a second make 8 seconds of game time, enough for viruses to
        // spawn and fly into the zone. No touch is sent meanwhile, so no tap can account for the
        // bursts.
        for (int i = 0; i < 60 * 8; i++) world.Step(1f / 60f);
        Assert.True(smash.smashed >= 2, $"{smash.smashed} viruses burst");
    }
}
