using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Character;

/// <summary>
/// The draggable mask: the player drags it from the tray onto the character's face. Let go on
/// the face it is accepted, anywhere else it is wasted and flies back; either way one mask
/// leaves the stock.
/// </summary>
public sealed class MouseDrag : Behaviour
{
    public const string TargetTag = "MaskTarget";

    public Game_Hub GameHub = null!;
    private Vector3 origin_position;
    /// <summary>Depth in front of the camera at which the dragged mask is held.</summary>
    public float distance;
    /// <summary>The mask has entered the face's target since the last drag update.</summary>
    public bool implemented;

    private readonly List<SpriteRenderer> _renderers = new();
    private bool _restKnown;

    public override void Start()
    {
        origin_position = Transform.LocalPosition;
        _restKnown = true;
        foreach (var o in GameObject.SelfAndDescendants())
            foreach (var r in o.GetComponents<SpriteRenderer>()) _renderers.Add(r);
    }

    public override void OnPointerDrag()
    {
        if (Prefs.GetInt(ProfileKeys.MASK) <= 0) return;
        implemented = false;
        ShowMask(true);
        if (World.MainCamera is { } camera)
            Transform.Position = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, distance));
        if (Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL) == 0) Transform.LocalPosition = origin_position;
    }

    // Hidden in the middle of a drag (the level ended under the player's finger): the engine
    // lets the press go without a release, so the mask goes back to the tray here instead of
    // turning up where it was left the next time the controls show.
    public override void OnDisable()
    {
        if (!_restKnown) return;
        ShowMask(false);
        Transform.LocalPosition = origin_position;
        implemented = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == TargetTag) implemented = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == TargetTag) implemented = false;
    }

    public override void OnPointerUp()
    {
        if (Prefs.GetInt(ProfileKeys.MASK) <= 0) return;
        if (OnTarget()) Accept();
        else Waste();
    }

    private void Accept()
    {
        Log.Info("implemented");
        MenuSound.Play(GameHub, GameHub?.Menu_Control?.mask_complete ?? "");
        ShowMask(false);
        Transform.LocalPosition = origin_position;
        if (GameHub?.GamePlay is { } gp) gp.implement_complete = true;
        Achievements.Stats.Add(Prefs, Achievements.Stats.MasksOn);
        Prefs.SetInt(ProfileKeys.MASK, Prefs.GetInt(ProfileKeys.MASK) - 1);
    }

    private void Waste()
    {
        Log.Info("implementedfalse");
        ShowMask(false);
        Prefs.SetInt(ProfileKeys.MASK, Prefs.GetInt(ProfileKeys.MASK) - 1);
        Transform.LocalPosition = origin_position;
        MenuSound.Play(GameHub, GameHub?.Menu_Control?.mask_error ?? "");
    }

    // Where the mask is when it is let go decides, not whether a physics step happened to report
    // the entry since the last move: a mask held still on the face, or dropped quickly, counts.
    private bool OnTarget()
    {
        var own = GameObject.GetComponent<Collider>();
        if (own is null) return implemented;
        foreach (var target in World.FindWithTag(TargetTag))
            foreach (var c in target.GetComponents<Collider>())
            {
                if (!c.IsLive || !c.IsTrigger) continue;
                // A shape we cannot measure falls back to what the contacts said.
                if (ShapeOverlap.Overlaps(own, c) ?? implemented) return true;
            }
        return false;
    }

    private void ShowMask(bool on)
    {
        foreach (var r in _renderers) r.Enabled = on;
    }
}
