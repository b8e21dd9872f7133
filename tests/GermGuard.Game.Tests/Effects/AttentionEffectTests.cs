/*
 * Checks how Attention_effect changes an image's size, tint and visibility, by stepping a small
 * world and reading the image after each step. Each test that needs a world builds its own Scene,
 * sets one of the flags wiggle, scale or blink, and advances time in steps of 0.02 s. The pulse
 * function Tri is also checked alone, because the swell and the blush follow the same wave.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;

namespace GermGuard.Game.Tests.Effects;

public sealed class AttentionEffectTests
{
    private const float Step = 0.02f;

    /// <summary>A canvas with one picture carrying the effect; one physics step per frame.</summary>
    private sealed class Scene
    {
        public World World { get; } = new(seed: 5);
        public Attention_effect Effect { get; }
        public Image Image { get; }

        public Scene()
        {
            World.Hooks.Rethrow = true;
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Image = GermGuard.Game.Scenes.Ui.Picture(canvas, "msk", "icon.mask", Vector2.Zero, new Vector2(96, 96));
            Effect = Image.GameObject.AddComponent<Attention_effect>();
            // One step runs before any test sets a flag, so the effect has already been through a
            // frame when a request arrives.
            Frames(1);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) World.Step(Step);
        }

        /// <summary>
        /// Rounding absorbs the inexact float step: 0.2 / 0.02f comes out a hair off 10 and must
        /// still give 10 frames.
        /// </summary>
        public void Seconds(double s) => Frames((int)Math.Round(s / Step));

        public float Scale => Image.Transform.LocalScale.X;
    }

    /// <summary>
    /// The wave climbs from 0 to 0.3 in 0.3 s and falls back in the next 0.3 s. For 0.45 that gives
    /// 0.6 - 0.45 = 0.15; for 1000.5, 1667 whole periods take 1000.2 s and the remaining 0.3 is the
    /// peak.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.15, 0.15)]
    [InlineData(0.3, 0.3)]
    [InlineData(0.45, 0.15)]
    [InlineData(0.6, 0.0)]
    [InlineData(0.9, 0.3)]
    [InlineData(1000.5, 0.3)]
    public void The_pulse_is_a_triangle_of_period_six_tenths(double t, double expected) =>
        Assert.Equal(expected, Attention_effect.Tri(t), 4);

    [Fact]
    public void A_wiggle_swells_to_six_percent_and_blushes_red_at_the_peak_then_returns()
    {
        var s = new Scene();
        s.Effect.wiggle = true;
        var seen = new List<(float Sd, float Scale, Color Color)>();
        // Sixty steps make 1.2 s, two full periods, so both a peak and a trough are sampled
        // wherever in the wave the wiggle begins.
        for (int i = 0; i < 60; i++)
        {
            s.Frames(1);
            seen.Add((s.Effect.sd, s.Scale, s.Image.Color));
        }

        var peak = seen.MaxBy(static x => x.Sd);
        Assert.Equal(0.06f, peak.Sd, 3);
        Assert.Equal(1.06f, peak.Scale, 3);
        Assert.Equal(Color.FromBytes(255, 129, 129), peak.Color);
        var trough = seen.MinBy(static x => x.Sd);
        Assert.Equal(0f, trough.Sd, 3);
        Assert.Equal(Color.White, trough.Color);
        // Swelling and tint move together all along the wave.
        foreach (var (sd, scale, color) in seen)
        {
            Assert.Equal(1f + sd, scale, 4);
            // Green falls by 2100 per unit of sd and is cut to a whole byte: at 0.06 it is 255 -
            // 126 = 129. The added 1e-3 keeps float error from cutting an exact 129 down to 128.
            Assert.Equal((int)(255 - 2100 * sd + 1e-3f) / 255f, color.G, 3);
            Assert.Equal(color.G, color.B);
            Assert.Equal(1f, color.R);
        }
    }

    [Fact]
    public void Clearing_the_wiggle_returns_size_and_colour_at_the_next_step_and_holds_them()
    {
        var s = new Scene();
        s.Effect.wiggle = true;
        s.Seconds(0.2);
        Assert.True(s.Scale > 1.01f);

        s.Effect.wiggle = false;
        s.Frames(1);
        // These comparisons have no tolerance: at rest the size, tint and sd must be exactly the
        // resting values, not the end of a fade.
        Assert.Equal(1f, s.Scale);
        Assert.Equal(Color.White, s.Image.Color);
        Assert.Equal(0f, s.Effect.sd);

        // Another hand colours and sizes the image: the effect undoes it while it is not wiggling.
        s.Image.Color = Color.FromBytes(10, 20, 30, 40);
        s.Image.Transform.LocalScale = new Vector3(2, 2, 1);
        s.Frames(1);
        Assert.Equal(1f, s.Scale);
        Assert.Equal(Color.White, s.Image.Color);
    }

    [Fact]
    public void A_scale_request_pulses_for_one_second_then_clears_and_settles()
    {
        var s = new Scene();
        s.Seconds(0.1);
        s.Effect.scale = true;
        var sizes = new List<float>();
        // Fifty-five steps last 1.1 s, just over the one second of the request, so the flag must
        // have been cleared by the effect itself when the loop ends.
        for (int i = 0; i < 55; i++)
        {
            s.Frames(1);
            sizes.Add(s.Scale);
        }

        Assert.True(sizes.Max() > 1.04f, "the image should swell during the second");
        Assert.False(s.Effect.scale);
        s.Seconds(1.1);
        Assert.Equal(1f, s.Scale);
        Assert.Equal(0f, s.Effect.sd);
        Assert.False(s.Effect.scale);
    }

    [Fact]
    public void A_blink_shows_a_hidden_image_from_one_second_to_two_and_a_half()
    {
        var s = new Scene();
        s.Image.Enabled = false;
        s.Effect.blink = true;
        s.Frames(1);
        // The request is taken up in a single frame, and the clock for the checks below starts
        // right after it.
        Assert.False(s.Effect.blink);

        var shown = new List<(double T, bool On)>();
        double start = s.World.Time.Time;
        for (int i = 0; i < 150; i++)
        {
            s.Frames(1);
            shown.Add((s.World.Time.Time - start, s.Image.Enabled));
        }

        // The three checks leave 0.05 s free on either side of the 1 s and 2.5 s edges, as the
        // switch falls on whole steps of 0.02 s. The 150 frames last 3 s, which leaves time to see
        // the image hidden again.
        Assert.All(shown.Where(static x => x.T < 0.95), static x => Assert.False(x.On));
        Assert.All(shown.Where(static x => x.T > 1.05 && x.T < 2.45), static x => Assert.True(x.On));
        Assert.All(shown.Where(static x => x.T > 2.55), static x => Assert.False(x.On));
    }

    [Fact]
    public void Without_game_time_the_wiggle_stands_still()
    {
        var s = new Scene();
        s.Effect.wiggle = true;
        s.Seconds(0.1);
        var before = s.Scale;

        s.World.Time.TimeScale = 0f;
        s.Frames(20);

        Assert.Equal(before, s.Scale);
    }
}
