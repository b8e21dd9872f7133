namespace GermGuard.Engine;

/// <summary>
/// Press, drag and release on colliders. A press takes the nearest collider under the pointer
/// (seen through the main camera); its object and its nearest body's object then hear the press
/// in that frame, a drag every later frame while the pointer is held, and the release wherever
/// it happens. A pressed collider that goes off, inactive or away is let go without a release.
/// </summary>
internal sealed class PointerEvents
{
    private readonly World _world;
    private readonly List<Behaviour> _recipients = new();
    private Collider? _pressed;

    public PointerEvents(World world) => _world = world;

    public Collider? Pressed => _pressed;

    public void Forget(Collider c)
    {
        if (ReferenceEquals(_pressed, c)) _pressed = null;
    }

    public void Dispatch()
    {
        var input = _world.Input;
        if (_pressed is not null && !_pressed.IsLive) _pressed = null;
        if (input.PointerDown)
        {
            _pressed = null;
            var camera = _world.MainCamera;
            if (camera is null) return;
            if (!_world.Physics.Raycast(camera.ScreenPointToRay(input.PointerPosition), out var hit)) return;
            _pressed = hit.Collider;
            Send(hit.Collider, static b => b.OnPointerDown(), "OnPointerDown");
            return;
        }
        if (_pressed is null) return;
        if (input.PointerHeld)
        {
            Send(_pressed, static b => b.OnPointerDrag(), "OnPointerDrag");
            return;
        }
        var released = _pressed;
        _pressed = null;
        Send(released, static b => b.OnPointerUp(), "OnPointerUp");
    }

    private void Send(Collider collider, Action<Behaviour> hook, string name)
    {
        _recipients.Clear();
        var own = collider.GameObject;
        Recipients.Collect(own, _recipients);
        var body = collider.AttachedRigidbody;
        if (body is not null && body.GameObject != own) Recipients.Collect(body.GameObject, _recipients);
        for (int i = 0; i < _recipients.Count; i++)
        {
            // A hook that switches the object off ends the gesture for everyone after it.
            if (!collider.IsLive) break;
            var b = _recipients[i];
            if (b.IsLive && b.Awoken) _world.Hooks.Run(b, hook, name);
        }
        _recipients.Clear();
    }
}
