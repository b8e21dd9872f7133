/*
 * Drives a popup of three buttons with key taps and checks where the focus ring stands and which
 * button gets the click. The popup's scope lists Go and Start, in that order, as its main actions,
 * while Back is created first and serves as the close button. A ring that ignored the list would
 * show up as a click on Back.
 */
using System.Numerics;

namespace GermGuard.Engine.Tests.UI;

/// <summary>A popup that names its main actions: the ring starts there and goes back there when the focused element goes.</summary>
public sealed class FocusRingMainTests
{
    private static (UiFixture F, Button Back, Button Go, Button Start) Popup()
    {
        var f = new UiFixture();
        var popup = f.Image(null, "Popup", Vector2.Zero, new Vector2(1920, 1080)).GameObject;
        var back = f.Button(popup, "Back", new Vector2(-600, 300), new Vector2(100, 100));
        var go = f.Button(popup, "Go", new Vector2(0, 0), new Vector2(300, 100));
        var start = f.Button(popup, "Start", new Vector2(0, -200), new Vector2(300, 100));
        // Start is hidden at first, leaving Go as the only main action that can take the ring.
        start.GameObject.SetActive(false);
        var scope = popup.AddComponent<FocusScope>();
        scope.Close = back.GameObject;
        scope.Main = [go.GameObject, start.GameObject];
        f.Frame();
        return (f, back, go, start);
    }

    private static void Key(UiFixture f, Key key)
    {
        f.World.Input.TapKey(key);
        // The key, then the tap it makes: down, and up again.
        for (int i = 0; i < 3; i++) f.Frame();
    }

    [Fact]
    public void The_first_Enter_presses_the_main_action_even_before_the_ring_shows()
    {
        var (f, back, go, _) = Popup();
        Assert.False(f.Ui.Ring.Visible);
        Assert.Same(go, f.Ui.Ring.Current);
        Key(f, Engine.Key.Enter);
        Assert.Equal(1, go.ClickCount);
        Assert.Equal(0, back.ClickCount);
        Assert.True(f.Ui.Ring.Visible);
    }

    [Fact]
    public void When_the_focused_element_goes_the_ring_returns_to_the_first_main_action_left_not_to_the_first_element()
    {
        var (f, back, go, start) = Popup();
        // The ring starts on Go with only Back beside it, so two moves would land on Go again.
        // Being elsewhere after two Tabs shows that one of them did not move the ring.
        Key(f, Engine.Key.Tab);
        Key(f, Engine.Key.Tab);
        Assert.NotSame(go, f.Ui.Ring.Current);
        Key(f, Engine.Key.Tab);
        Assert.Same(go, f.Ui.Ring.Current);

        // Both switches happen before the frame, so when the ring looks for a new place Start is
        // already available.
        go.GameObject.SetActive(false);
        start.GameObject.SetActive(true);
        f.Frame();
        Assert.Same(start, f.Ui.Ring.Current);
        Key(f, Engine.Key.Enter);
        Assert.Equal(1, start.ClickCount);
        Assert.Equal(0, back.ClickCount);
    }
}
