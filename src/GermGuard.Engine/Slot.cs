namespace GermGuard.Engine;

/// <summary>
/// A value kept in a table by reference. The engine's tables read every frame (an animator's
/// states and numbers, a material's floats) hold slots rather than the numbers themselves: a
/// table of references runs the runtime's ready-made code, while a table of numbers would run
/// code first compiled, and slowly, in the middle of play.
/// </summary>
internal sealed class Slot<T>(T value)
{
    public T Value = value;
}
