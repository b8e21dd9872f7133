using GermGuard.Engine;

namespace GermGuard.Game.Menu;

/// <summary>
/// A dimmed button dims its icon and caption with it: the children's pictures and labels follow
/// the alpha of the button's own image. Placed after the behaviours that dim, so it sees this
/// frame's alpha.
/// </summary>
public sealed class DimChildren : Behaviour
{
    private readonly List<(Graphic Graphic, float Alpha)> _children = new();
    private Image? _image;

    public override void Awake()
    {
        _image = GameObject.GetComponent<Image>();
        foreach (var child in GameObject.Children)
            foreach (var g in child.GetComponents<Graphic>())
                _children.Add((g, g.Color.A));
    }

    public override void Update()
    {
        if (_image is null) return;
        float a = _image.Color.A;
        foreach (var (g, alpha) in _children) g.Color = g.Color.WithAlpha(alpha * a);
    }
}
