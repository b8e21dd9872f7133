using Raylib_cs;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// Nested clip rectangles in window pixels: each push clips to its rectangle within the one
/// around it, and a pop restores the outer clip. The window library has a single scissor, so the
/// stack keeps the intersections and re-applies the outer one.
/// </summary>
internal sealed class ClipStack
{
    private readonly List<(int X, int Y, int W, int H)> _stack = new();
    private readonly Action<int, int, int, int>? _begin;
    private readonly Action? _end;

    /// <param name="begin">Sets the scissor (x, y, width, height, top-left origin); null for the window library's own.</param>
    public ClipStack(Action<int, int, int, int>? begin = null, Action? end = null)
    {
        _begin = begin;
        _end = end;
    }

    public int Depth => _stack.Count;

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public (int X, int Y, int W, int H)? Current => _stack.Count == 0 ? null : _stack[^1];

    public void Push(Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        if (Current is { } c)
        {
            x0 = Math.Max(x0, c.X); y0 = Math.Max(y0, c.Y);
            x1 = Math.Min(x1, c.X + c.W); y1 = Math.Min(y1, c.Y + c.H);
        }
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _stack.Add(clip);
        Apply(clip);
    }

    public void Pop()
    {
        if (_stack.Count == 0) return;
        _stack.RemoveAt(_stack.Count - 1);
        if (Current is { } c) Apply(c);
        else if (_end is not null) _end();
        else Raylib.EndScissorMode();
    }

    /// <summary>True when nothing at all would show inside the current clip.</summary>
    public bool Empty => Current is { } c && (c.W == 0 || c.H == 0);

    private void Apply((int X, int Y, int W, int H) c)
    {
        if (_begin is not null) _begin(c.X, c.Y, c.W, c.H);
        else Raylib.BeginScissorMode(c.X, c.Y, c.W, c.H);
    }
}
