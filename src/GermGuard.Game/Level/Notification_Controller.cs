using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Level;

/// <summary>The notifications switch of the settings: every press on its area flips it.</summary>
public sealed class Notification_Controller : Behaviour
{
    public Game_Hub GameHub = null!;
    /// <summary>The switch's state; off at every scene load and kept nowhere.</summary>
    public bool notification;
    public Text status = null!;
    /// <summary>The switch's knob.</summary>
    public Image Notif_Toggle = null!;
    /// <summary>The area whose press flips the switch.</summary>
    public Image OFF_Area = null!;

    /// <summary>How far the knob sits from the middle of its track, in canvas units.</summary>
    public const float KnobOffset = 35f;

    public override void Update()
    {
        if (Press.Down(Input, OFF_Area?.GameObject))
        {
            notification = !notification;
            MenuSound.Play(GameHub, GameHub?.Menu_Control?.click ?? "click");
        }
        if (Notif_Toggle is not null)
            Notif_Toggle.Transform.LocalPosition = new Vector3(notification ? KnobOffset : -KnobOffset, 0, 0);
        if (status is not null) status.Value = notification ? "ON" : "OFF";
    }
}
