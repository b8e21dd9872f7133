/*
 * Follows the two volumes from the stored preferences through the sliders to the menu's fields and
 * audio sources. On the main screen a step copies slider values to all of these; in a level the
 * menu's own music volume holds instead. Tests change a slider or field, step the fixture, then
 * compare each place the value should have reached.
 */
using GermGuard.Engine;

namespace GermGuard.Game.Tests.Menu;

public sealed class VolumeTests
{
    private static Slider SliderOf(GameObject o) => o.GetComponent<Slider>()!;

    [Fact]
    public void At_start_the_sliders_show_the_stored_volumes_and_the_music_plays()
    {
        var f = new MenuFixture();

        Assert.Equal(0.6f, SliderOf(f.Menu.sound_level).Value);
        Assert.Equal(0.8f, SliderOf(f.Menu.music_level).Value);
        Assert.Equal("background", f.Menu.music.Clip);
        Assert.True(f.Menu.music.IsPlaying);
        Assert.Equal(0.8f, f.Menu.music.Volume);
        Assert.Equal(0.6f, f.Menu.volume_sound);
    }

    [Fact]
    public void Moving_a_slider_is_stored_and_heard_in_the_same_frame_and_closing_keeps_it()
    {
        var f = new MenuFixture();
        f.Click(f.Menu.Settings_But);

        SliderOf(f.Menu.music_level).Value = 0.25f;
        SliderOf(f.Menu.sound_level).Value = 0.4f;
        // One step has to carry both values all the way; a later frame would already be too late
        // for this test.
        f.Step();

        Assert.Equal(0.25f, f.Prefs.GetFloat("VOLUMEMUSIC"));
        Assert.Equal(0.4f, f.Prefs.GetFloat("VOLUMESOUND"));
        Assert.Equal(0.25f, f.Menu.music.Volume);
        Assert.Equal(0.4f, f.Menu.volume_sound);
        Assert.True(f.World.Log.Contains("setmusicconfig"));

        f.Click(f.Menu.set_close);
        f.Step(5);

        Assert.Equal(0.25f, f.Prefs.GetFloat("VOLUMEMUSIC"));
        Assert.Equal(0.4f, f.Prefs.GetFloat("VOLUMESOUND"));
        Assert.Equal(0.25f, f.Menu.volume_music);
    }

    [Fact]
    public void One_shots_carry_the_sound_volume_once_not_squared()
    {
        var f = new MenuFixture();
        // Throws away events from start-up, so the single one-shot found below can only come from
        // the Info click.
        f.World.Audio.DrainEvents(new List<AudioEvent>());

        f.Click(f.Menu.Info_But);

        var events = new List<AudioEvent>();
        f.World.Audio.DrainEvents(events);
        var click = Assert.Single(events, static e => e.Kind == AudioEventKind.PlayOneShot);
        Assert.Equal(0.6f, click.Volume, 4);
        // The source stays at 1 because the one-shot already carries 0.6; with both at 0.6 the
        // click would be heard at 0.36.
        Assert.Equal(1f, f.Menu.sound.Volume);
    }

    [Fact]
    public void Off_the_main_screen_the_lowered_level_music_holds()
    {
        var f = new MenuFixture();
        f.EnterLevel();

        // The slider still stands at 0.8, so copying it during a level would undo this value
        // within the ten steps.
        f.Menu.volume_music = 0.3f;
        f.Step(10);

        Assert.Equal(0.3f, f.Menu.volume_music);
        Assert.Equal(0.3f, f.Menu.music.Volume);
        Assert.Equal(0.8f, f.Prefs.GetFloat("VOLUMEMUSIC"));
    }
}
