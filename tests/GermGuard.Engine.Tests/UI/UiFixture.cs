using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.UI;

/// <summary>
/// A world with one canvas at a given window size, helpers to lay out rectangles, and a mouse
/// driven in canvas units: each call feeds the input and runs one frame.
/// </summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        World = new World(seed: 1);
        World.Hooks.Rethrow = true;
        World.ScreenWidth = width;
        World.ScreenHeight = height;
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public GameObject Root => Canvas.GameObject;
    public EventSystem Ui => World.Ui;

    /// <summary>A rectangle centred on pos relative to its anchor (default: the parent's centre).</summary>
    public RectTransform Rect(GameObject? parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = World.CreateObject(name, parent ?? Root).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public Image Image(GameObject? parent, string name, Vector2 pos, Vector2 size) =>
        Rect(parent, name, pos, size).GameObject.AddComponent<Image>();

    /// <summary>A button with its panel image, as the game's builders make them.</summary>
    public Button Button(GameObject? parent, string name, Vector2 pos, Vector2 size)
    {
        var o = Image(parent, name, pos, size).GameObject;
        return o.AddComponent<Button>();
    }

    public T Element<T>(GameObject? parent, string name, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var o = Image(parent, name, pos, size).GameObject;
        return o.AddComponent<T>();
    }

    public static Vector2 CentreOf(Component c) => c.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center;

    public Vector2 ToScreen(Vector2 canvas) => canvas * Canvas.ScaleFactor;

    public void Frame() => World.Step(1f / 60f);

    public void Down(Vector2 at) => Mouse(at, true);
    public void Move(Vector2 to) => Mouse(to, true);
    public void Up(Vector2 at) => Mouse(at, false);

    /// <summary>The mouse moves with no button held.</summary>
    public void Hover(Vector2 at) => Mouse(at, false);

    public void Click(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    public void Click(Component c) => Click(CentreOf(c));

    public void Wheel(Vector2 at, float notches)
    {
        World.Input.SetMouse(ToScreen(at), false);
        World.Input.AddScroll(notches);
        Frame();
    }

    public void Type(string text)
    {
        World.Input.AddText(text);
        Frame();
    }

    public void Key(Key key)
    {
        World.Input.TapKey(key);
        Frame();
    }

    private void Mouse(Vector2 at, bool held)
    {
        World.Input.SetMouse(ToScreen(at), held);
        Frame();
    }
}
