/*
 * Drives a whole game world with scripted and injected key, pad and mouse input and checks what a
 * level makes of it: supply presses, pausing, an aimed cursor and the mask. Tests hand
 * HomeInput.Play a script, usually after HomeInput.IntoLevel, and first check that it ended with
 * code 0, using its output as the failure message. The cursor tests then go on stepping the
 * returned world by hand, because they compare positions and counts between frames, which a fixed
 * script condition can't express.
 */
namespace GermGuard.Game.Tests.Input;

/// <summary>Keys and pad buttons in a level make the same press as a finger on the button.</summary>
public sealed class LevelKeysTests
{
    // Meters low enough for a refill, one of each booster in stock.
    private const string Stock = """
        profile IMMUNITETLEVEL int 50
        profile ENERGYLEVEL int 50
        profile SPRAY int 1
        profile SHIELD int 1
        profile LIGHTNING int 1
        profile VACCINE int 3
        profile PROTEIN int 3
        frames 2
        """;

    /// <summary>
    /// Pairs a command with the condition it must bring about. Boosters are read from the stock,
    /// where one in hand must drop to 0; vaccine and protein are read from a flag on the controller
    /// instead. Digit, keypad and pad rows share the same condition, so they must lead to the same
    /// action.
    /// </summary>
    public static TheoryData<string, string> Presses => new()
    {
        { "key 1", "field GamePlay_Control.vaccine == true" },
        { "key Kp1", "field GamePlay_Control.vaccine == true" },
        { "pad X", "field GamePlay_Control.vaccine == true" },
        { "key 2", "field GamePlay_Control.protein == true" },
        { "pad Y", "field GamePlay_Control.protein == true" },
        { "key 3", "profile SPRAY == 0" },
        { "pad LB", "profile SPRAY == 0" },
        { "key 4", "profile SHIELD == 0" },
        { "pad RB", "profile SHIELD == 0" },
        { "key 5", "profile LIGHTNING == 0" },
        { "pad B", "profile LIGHTNING == 0" },
    };

    /// <summary>
    /// The two flags are checked as false before the command, so finding one true afterwards proves
    /// that the press set it. The energy check is a lower bound, not an equality: it leaves room
    /// for a refill above 50 but fails if the press is charged like a tap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void A_supply_key_is_a_free_tap_on_its_button(string command, string result)
    {
        var (code, output, _) = HomeInput.Play($"""
            {HomeInput.IntoLevel}
            {Stock}
            expect field GamePlay_Control.vaccine == false
            expect field GamePlay_Control.protein == false
            {command}
            frames 3
            expect {result}
            # A press on an inventory button costs no energy, and its release ends the press.
            expect profile ENERGYLEVEL >= 50
            expect field GamePlay_Control.tap_on_buttons == false
            """);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Key 3 uses the spray and raises the booster flag, which must still be up when key 4 arrives.
    /// The shield then stays at 1 and energy goes from 50 to 48, so the refused press costs 2 while
    /// the accepted one was free.
    /// </summary>
    [Fact]
    public void While_a_booster_runs_another_booster_key_is_refused_and_costs_energy_like_any_tap()
    {
        var (code, output, _) = HomeInput.Play($"""
            {HomeInput.IntoLevel}
            {Stock}
            key 3
            frames 3
            expect field GamePlay_Control.booster == true
            key 4
            frames 3
            expect profile SHIELD == 1
            expect profile ENERGYLEVEL == 48
            """);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Walks to the level step by step instead of using IntoLevel, since the first press has to
    /// land on the main screen. SPRAY is set to 1 beforehand, so an unchanged 1 after either press
    /// shows a refusal and not an empty stock. The 2.7 second wait lets the washing bar finish
    /// before the start button is clicked.
    /// </summary>
    [Fact]
    public void Supply_keys_do_nothing_outside_a_level_or_under_its_pause_popup()
    {
        var (code, output, _) = HomeInput.Play($"""
            profile LOGIN int 1
            frames 2
            until active MainMenu.Screen_Buttons within 30
            profile SPRAY int 1
            key 3
            frames 3
            expect profile SPRAY == 1
            click MainMenu.Start_But
            click MainMenu.washhand_But
            wait 2.7
            click Progress_Level.start_level_but
            until active MainMenu.Level_But within 2
            key P
            frames 2
            expect field MainMenu.PAUSED == true
            key 3
            frames 3
            expect profile SPRAY == 1
            """);
        Assert.True(code == 0, output);
    }

    public static TheoryData<string> Pauses => new() { "key P", "key Space", "key Escape", "pad Start" };

    /// <summary>
    /// The "pausebut" log line is the one a click on the menu's own pause button leaves, so finding
    /// it shows that the key went through the same handler and didn't merely set the flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pauses))]
    public void Pause_keys_take_the_pause_buttons_path(string command)
    {
        var (code, output, world) = HomeInput.Play($"""
            {HomeInput.IntoLevel}
            {command}
            frames 2
            expect field MainMenu.PAUSED == true
            expect active MainMenu.PAUSE_popup
            expect log "pausebut"
            """);
        Assert.True(code == 0, output);
        // Game time itself must stand still, not just the popup be up.
        Assert.Equal(0f, world.Time.TimeScale);
    }

    /// <summary>
    /// The frames between connect and disconnect let the level run with the pad present, so that
    /// its going away is a change it can notice. The log line tells this pause from one made by a
    /// key.
    /// </summary>
    [Fact]
    public void A_pad_that_goes_away_during_a_level_pauses_it()
    {
        var (code, output, _) = HomeInput.Play($"""
            {HomeInput.IntoLevel}
            pad connect
            frames 2
            pad disconnect
            frames 2
            expect field MainMenu.PAUSED == true
            expect log "pad disconnected: paused"
            """);
        Assert.True(code == 0, output);
    }
}

/// <summary>The pad's cursor in a level: the stick moves it, faster the longer it is held, and A taps under it.</summary>
public sealed class PadCursorTests
{
    /// <summary>
    /// Steps a sixtieth of a second at a time, so 15 frames are a quarter second and 240 are four
    /// seconds.
    /// </summary>
    private static void Frames(Engine.World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(1f / 60);
    }

    [Fact]
    public void The_stick_moves_the_cursor_faster_the_longer_it_is_held()
    {
        var (code, output, world) = HomeInput.Play(HomeInput.IntoLevel + "\nstick 1 0\nframes 1");
        Assert.True(code == 0, output);
        var input = world.FindByType<GermGuard.Game.Level.LevelInput>()!;
        Assert.True(input.Pad_Cursor.ActiveSelf);
        // Measured after one frame with the stick already held, so both quarter seconds that
        // follow are pure movement.
        float x0 = input.CursorPosition.X;
        Frames(world, 15);
        float x1 = input.CursorPosition.X;
        Frames(world, 15);
        float x2 = input.CursorPosition.X;
        Assert.True(x1 > x0, $"{x0} -> {x1}");
        // Equal spans of time are compared: if the first covers 100 units, the second must cover
        // more than 130.
        Assert.True(x2 - x1 > 1.3f * (x1 - x0), $"first quarter second {x1 - x0}, second {x2 - x1}");

        // Let go: it stays where it is; at the edge it stops.
        world.Input.SetStick(System.Numerics.Vector2.Zero);
        // Two frames let the release take effect before the resting place is read; after that the
        // position must not change at all.
        Frames(world, 2);
        float rest = input.CursorPosition.X;
        Frames(world, 10);
        Assert.Equal(rest, input.CursorPosition.X);
        world.Input.SetStick(new System.Numerics.Vector2(1, 0));
        Frames(world, 240);
        // Four seconds at full tilt are enough to reach the right edge, where X equals the canvas
        // width within one unit.
        Assert.Equal(world.Canvas!.Width, input.CursorPosition.X, 1f);
    }

    // The arrows aim the same cursor for the keyboard, and Enter smashes under it.
    [Theory]
    [InlineData("pad connect\nstick 0.5 0\nframes 1\nstick 0 0", "A")]
    [InlineData("key Left\nframes 1", "Enter")]
    public void A_or_Enter_smashes_the_virus_under_the_cursor(string aim, string press)
    {
        // The short aim movement brings the cursor up before a virus is awaited; the press itself
        // comes later, from the loop below.
        var (code, output, world) = HomeInput.Play(HomeInput.IntoLevel + $"\n{aim}\nuntil count tag Virus >= 1 within 20");
        Assert.True(code == 0, output);
        var input = world.FindByType<GermGuard.Game.Level.LevelInput>()!;
        var smash = world.FindByType<GermGuard.Game.Virus.Virus_Smash>()!;
        var canvas = world.Canvas!;
        var cam = world.MainCamera!;
        int before = smash.smashed;
        // Records only that a press was made over a virus. Whether it smashed anything is judged
        // by the counter at the end, so the two failures have different messages.
        bool hit = false;
        // Follow the first virus that is well on screen and press A over it.
        for (int i = 0; i < 600 && !hit; i++)
        {
            Frames(world, 1);
            foreach (var body in world.FindWithTag("Virus"))
            {
                var p = cam.WorldToScreenPoint(body.Transform.Position);
                // Skips a virus that isn't in front of the camera or is within 100 pixels of the
                // left or right side, and tries again next frame, for at most 600 frames or ten
                // seconds.
                if (p.Z <= 0 || p.X < 100 || p.X > world.ScreenWidth - 100) continue;
                // Puts the cursor straight onto the virus instead of steering it there. The cursor
                // lives in canvas units, so the screen point has to be converted first.
                input.Pad_Cursor.GetComponent<Engine.RectTransform>()!.AnchoredPosition = canvas.ScreenToCanvas(new System.Numerics.Vector2(p.X, p.Y));
                if (press == "A") world.Input.TapPad(Engine.PadButton.A);
                else world.Input.TapKey(Engine.Key.Enter);
                Frames(world, 3);
                hit = true;
                break;
            }
        }
        Assert.True(hit, "no virus came on screen");
        Assert.True(input.Pad_Cursor.ActiveSelf);
        Assert.True(smash.smashed > before, $"smashed {before} -> {smash.smashed}");
    }
}

/// <summary>Keys alone play a level: the arrows aim a cursor as the stick does, Enter smashes under it, M puts the new mask on.</summary>
public sealed class KeyCursorTests
{
    private static void Frames(Engine.World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(1f / 60);
    }

    /// <summary>
    /// An arrow could also move the menu's focus ring, so the test checks that the ring stays
    /// hidden while the cursor takes the arrows. Right and Up are held together for 20 frames, a
    /// third of a second, and must carry it over 100 units on both axes.
    /// </summary>
    [Fact]
    public void The_arrows_show_and_move_the_cursor_not_the_ring_and_the_mouse_puts_it_away()
    {
        var (code, output, world) = HomeInput.Play(HomeInput.IntoLevel);
        Assert.True(code == 0, output);
        var input = world.FindByType<GermGuard.Game.Level.LevelInput>()!;
        var ring = world.Ui.Ring;
        Frames(world, 2);
        Assert.False(input.Pad_Cursor.ActiveSelf);
        var start = input.CursorPosition;

        world.Input.SetKey(Engine.Key.Right, true);
        world.Input.SetKey(Engine.Key.Up, true);
        Frames(world, 20);
        Assert.True(input.Pad_Cursor.ActiveSelf);
        Assert.True(input.CursorPosition.X > start.X + 100 && input.CursorPosition.Y > start.Y + 100, $"{start} -> {input.CursorPosition}");
        Assert.False(ring.Visible);
        world.Input.SetKey(Engine.Key.Right, false);
        world.Input.SetKey(Engine.Key.Up, false);
        Frames(world, 2);
        var rest = input.CursorPosition;
        Frames(world, 10);
        Assert.Equal(rest, input.CursorPosition);

        // The mouse moves without a button down: movement alone is enough to hide the cursor.
        world.Input.SetMouse(new System.Numerics.Vector2(300, 300), false);
        Frames(world, 2);
        Assert.False(input.Pad_Cursor.ActiveSelf);
    }

    [Theory]
    [InlineData("key M")]
    [InlineData("pad RT")]
    public void M_or_the_pads_RT_puts_the_new_mask_on_as_a_drag_onto_the_face_does(string command)
    {
        // The blank first line of the raw string ends the last line of IntoLevel, so the next
        // command starts on its own line. The mask count must fall by one, from 15 to 14, and the
        // slider must then go away.
        var (code, output, world) = HomeInput.Play(HomeInput.IntoLevel + $"""

            until active GamePlay_Control.Mask_Slider within 60
            expect profile MASK == 15
            {command}
            until log "implemented" within 2
            expect profile MASK == 14
            until inactive GamePlay_Control.Mask_Slider within 2
            """);
        Assert.True(code == 0, output);
    }
}
