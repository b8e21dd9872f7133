using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Physics;

/// <summary>Records what a behaviour heard, as short lines ("enter B", "exit B", "down"...).</summary>
public sealed class Recorder : Behaviour
{
    public readonly List<string> Heard = new();

    public override void OnTriggerEnter(Collider other) => Heard.Add($"enter {other.GameObject.Name}");
    public override void OnTriggerExit(Collider other) => Heard.Add($"exit {other.GameObject.Name}");
    public override void OnPointerDown() => Heard.Add("down");
    public override void OnPointerDrag() => Heard.Add("drag");
    public override void OnPointerUp() => Heard.Add("up");

    public int Count(string line) => Heard.Count(h => h == line);
}

/// <summary>A world for physics tests: faults surface, one physics step per <see cref="Frame"/>.</summary>
public sealed class PhysicsFixture
{
    /// <summary>One frame of this length runs exactly one physics step.</summary>
    public const float Step = 0.02f;

    public PhysicsFixture(bool withCamera = true)
    {
        World = new World(seed: 1);
        World.Hooks.Rethrow = true;
        if (!withCamera) return;
        // At the origin looking along +z, as the game's scene is laid out in front of it.
        CameraObject = World.CreateObject("Main Camera");
        Camera = CameraObject.AddComponent<Camera>();
    }

    public World World { get; }
    public GameObject? CameraObject { get; }
    public Camera? Camera { get; }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) World.Step(Step);
    }

    public GameObject Sphere(string name, Vector3 at, float radius = 0.5f, bool trigger = true, GameObject? parent = null)
    {
        var o = World.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }

    public GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = true)
    {
        var o = World.CreateObject(name);
        o.Transform.LocalPosition = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public GameObject Capsule(string name, Vector3 at, float radius, float height, int direction, bool trigger = true)
    {
        var o = World.CreateObject(name);
        o.Transform.LocalPosition = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        c.IsTrigger = trigger;
        return o;
    }

    public static Recorder Listen(GameObject o) => o.AddComponent<Recorder>();

    /// <summary>Pointer at a screen point, held or not, for the next frame.</summary>
    public void Pointer(Vector2 screen, bool held) => World.Input.SetMouse(screen, held);

    /// <summary>The screen point where a world point appears.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
