using GermGuard.Engine;

namespace GermGuard.Game.Menu;

/// <summary>
/// A dimmed button dims its icon and caption with it: the children's pictures and labels follow
/// the alpha of the button's own image. Placed after the behaviours that dim, so it sees this
/// frame's alpha.
/// </summary>
public sealed class DimChildren : Behaviour
{
    // A small class rather than a tuple: a list of tuples is compiled while the home screen is built.
    private readonly List<Dimmed> _children = new();

    private sealed record Dimmed(Graphic Graphic, float Alpha);
    private Image? _image;

    public override void Awake()
    {
        _image = GameObject.GetComponent<Image>();
        foreach (var child in GameObject.Children)
            foreach (var g in child.GetComponents<Graphic>())
                _children.Add(new Dimmed(g, g.Color.A));
    }

    public override void Update()
    {
        if (_image is null) return;
        float a = _image.Color.A;
        foreach (var (g, alpha) in _children) g.Color = g.Color.WithAlpha(alpha * a);
    }
}
