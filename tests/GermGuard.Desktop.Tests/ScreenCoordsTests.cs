using System.Numerics;
using GermGuard.Desktop.Input;
using GermGuard.Engine;

namespace GermGuard.Desktop.Tests;

public class ScreenCoordsTests
{
    [Theory]
    [InlineData(0, 0, 720, 0, 720)]        // window top left is the game's top left: y = height
    [InlineData(0, 720, 720, 0, 0)]        // window bottom is the game's y 0
    [InlineData(640, 180, 720, 640, 540)]
    [InlineData(10.5f, 0.25f, 1080, 10.5f, 1079.75f)]
    public void Window_points_become_bottom_left_points(float wx, float wy, int height, float gx, float gy)
    {
        var g = ScreenCoords.ToGame(new Vector2(wx, wy), height);
        Assert.Equal(new Vector2(gx, gy), g);
        Assert.Equal(new Vector2(wx, wy), ScreenCoords.ToWindow(g, height));
    }

    [Fact]
    public void A_rectangle_keeps_its_size_and_its_top_edge_becomes_the_window_y()
    {
        // A 200 x 100 box whose bottom edge is 50 px above the bottom of a 720 px window.
        var (x, y, w, h) = ScreenCoords.ToWindow(new Rect(30, 50, 200, 100), 720);
        Assert.Equal((30f, 570f, 200f, 100f), (x, y, w, h));
    }

    [Fact]
    public void Every_game_key_has_a_window_key()
    {
        var mapped = KeyMap.All.Select(p => p.Key).ToHashSet();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.Contains(key, mapped);
        Assert.Equal(Raylib_cs.KeyboardKey.F11, KeyMap.ToRaylib(Key.F11));
        Assert.Equal(Raylib_cs.KeyboardKey.Escape, KeyMap.ToRaylib(Key.Escape));
        Assert.Equal(Raylib_cs.KeyboardKey.Null, KeyMap.ToRaylib(Key.None));
    }
}
