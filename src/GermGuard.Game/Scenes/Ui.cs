using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Scenes;

/// <summary>
/// Small builders for canvas objects, so every subsystem's scene code reads as layout, not
/// plumbing. Positions are canvas units (1920 x 1080), y up, relative to the parent's anchor.
/// </summary>
public static class Ui
{
    /// <summary>Between an icon and the text it goes with (a picture's gap before the label it stands beside, too).</summary>
    public const float IconGap = 24f;

    /// <summary>Between a button's edge and its caption.</summary>
    public const float ButtonPadding = 24f;

    /// <summary>A rectangle object under parent, anchored at anchor (0..1 of the parent), centred on pos.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var o = parent.World.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return o;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static GameObject Stretch(GameObject parent, string name)
    {
        var o = parent.World.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return o;
    }

    /// <summary>A picture from the art catalogue.</summary>
    public static Image Picture(GameObject parent, string name, string picture, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var img = Rect(parent, name, pos, size, anchor).AddComponent<Image>();
        img.Picture = picture;
        img.Kind = ImageKind.Fit;
        return img;
    }

    /// <summary>A rounded panel in a colour.</summary>
    public static Image Panel(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, Vector2? anchor = null, float radius = 36f)
    {
        var img = Rect(parent, name, pos, size, anchor).AddComponent<Image>();
        img.Kind = ImageKind.Panel;
        img.Color = color;
        img.CornerRadius = radius;
        img.Shadow = true;
        return img;
    }

    /// <summary>A label; its rectangle bounds the text.</summary>
    public static Text Label(GameObject parent, string name, string value, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var t = Rect(parent, name, pos, size, anchor).AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color ?? Palette.Ink;
        t.Align = align;
        return t;
    }

    /// <summary>
    /// A button object: a panel (or picture) with an optional icon and caption as children. The
    /// game tests presses on the object's own rectangle.
    /// </summary>
    public static GameObject Button(GameObject parent, string name, Vector2 pos, Vector2 size, Color color,
        string caption = "", string icon = "", Vector2? anchor = null, float fontSize = 44f)
    {
        var panel = Panel(parent, name, pos, size, color, anchor, MathF.Min(size.X, size.Y) * 0.3f);
        var o = panel.GameObject;
        o.AddComponent<Button>();
        // An icon leads on the left and the caption follows it, the icon gap between them, so every
        // button's caption starts at the same place whatever its length.
        float s = MathF.Min(size.X, size.Y) * 0.72f;
        float iconX = caption.Length > 0 ? -size.X / 2f + s * 0.65f : 0f;
        if (icon.Length > 0) Picture(o, "Icon", icon, new Vector2(iconX, 0), new Vector2(s, s)).RaycastTarget = false;
        if (caption.Length > 0)
        {
            float left = icon.Length > 0 ? iconX + s / 2f + IconGap : -size.X / 2f + ButtonPadding;
            float right = size.X / 2f - ButtonPadding;
            var align = icon.Length > 0 ? TextAlign.Left : TextAlign.Center;
            var label = Label(o, "Caption", caption, new Vector2((left + right) / 2f, 0), new Vector2(right - left, size.Y - 12), fontSize, Palette.White, align);
            label.Bold = true;
        }
        return o;
    }
}
