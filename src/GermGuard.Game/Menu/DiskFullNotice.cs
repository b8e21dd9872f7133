using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;
using GermGuard.Game.Storage;

namespace GermGuard.Game.Menu;

/// <summary>
/// Tells the player that the disk has no room for their progress: one band at the top of the
/// menus for as long as the profile's saves fail for want of room (it does not go by while a
/// video plays), gone as soon as a save gets through. It stands aside while a level is played, so
/// the meters stay in view, and comes back with the level's end. The profile keeps trying meanwhile, and what was won stays in play.
/// </summary>
public sealed class DiskFullNotice : Behaviour
{
    public const string Message = "Your progress cannot be saved: the disk is full";

    /// <summary>The band.</summary>
    public GameObject? notice;

    /// <summary>A label elsewhere that says the progress is saved (the quit question's): it says the truth meanwhile.</summary>
    public Text? saved_label;

    /// <summary>The level's progress and its controller: while a level is played, the band waits.</summary>
    public Level.Progress_Level? level;
    public Level.GamePlay_Control? control;

    private string _savedText = "";
    private bool _saying;

    public override void Update()
    {
        if (notice is null) return;
        level ??= World.FindByType<Level.Progress_Level>();
        control ??= World.FindByType<Level.GamePlay_Control>();
        bool full = World.Prefs is JsonFilePrefs { DiskFull: true };
        // Its end (won or lost) is when it is told: the popup is up and the meters no longer count.
        bool ended = control is not null && (control.Level_Up.ActiveInHierarchy || control.GameOver_Popup.ActiveInHierarchy);
        bool show = full && (level?.canstartlevel != true || ended);
        if (notice.ActiveSelf != show)
        {
            notice.SetActive(show);
            // Over whatever popup was raised meanwhile (the level's end moves its own to the top).
            if (show) notice.SetAsLastSibling();
        }
        if (saved_label is null || _saying == full) return;
        _saying = full;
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
