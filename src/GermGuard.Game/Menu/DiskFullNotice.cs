using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;
using GermGuard.Game.Storage;

namespace GermGuard.Game.Menu;

/// <summary>
/// Tells the player that the disk has no room for their progress: one band at the top of every
/// screen for as long as the profile's saves fail for want of room (a video or a level does not
/// make it miss it), gone as soon as a save gets through. The profile keeps trying meanwhile, and
/// what was won stays in play.
/// </summary>
public sealed class DiskFullNotice : Behaviour
{
    public const string Message = "Your progress cannot be saved: the disk is full";

    /// <summary>The band.</summary>
    public GameObject? notice;

    /// <summary>A label elsewhere that says the progress is saved (the quit question's): it says the truth meanwhile.</summary>
    public Text? saved_label;

    private string _savedText = "";

    public override void Update()
    {
        if (notice is null) return;
        bool full = World.Prefs is JsonFilePrefs { DiskFull: true };
        if (notice.ActiveSelf == full) return;
        notice.SetActive(full);
        if (saved_label is null) return;
        if (full) _savedText = saved_label.Value;
        saved_label.Value = full ? Message : _savedText;
    }

    /// <summary>The band over everything on the canvas, hidden until needed.</summary>
    public static void Build(HomeContext ctx)
    {
        var band = Ui.Panel(ctx.Canvas, "DiskFull_Notice", new Vector2(0, -70), new Vector2(1500, 110), Palette.Bad, new Vector2(0.5f, 1f), 30f);
        band.RaycastTarget = false;
        var label = Ui.Label(band.GameObject, "Text", Message, Vector2.Zero, new Vector2(1420, 90), 44, Palette.White);
        label.Bold = true;
        band.GameObject.SetActive(false);
        var behaviour = ctx.World.CreateObject("DiskFullNotice").AddComponent<DiskFullNotice>();
        behaviour.notice = band.GameObject;
        behaviour.saved_label = ctx.World.FindObject("QUIT_popup")?.FindDescendant("Text")?.GetComponent<Text>();
    }
}
