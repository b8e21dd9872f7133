/*
 * Builds the menu's quit button and its confirmation popup, then stores the hub, the popup and the
 * three buttons on a QuitGame component, so the hub's Menu_Control and its Screen_Buttons must be
 * set before Build runs.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>The Quit button under the settings button, and the question it asks.</summary>
public static class QuitScene
{
    /// <summary>
    /// Derived from the settings button's position, so moving that button moves this one too.
    /// </summary>
    public static readonly Vector2 QuitPos = MenuScene.SettingsPos + new Vector2(0, -150);
    private static readonly Vector2 CardSize = new(1000, 520), AnswerSize = new(400, 120);

    public static void Build(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        var quit = ctx.World.CreateObject("QuitGame").AddComponent<QuitGame>();
        quit.GameHub = ctx.Hub;
        quit.Quit_But = Ui.Button(menu.Screen_Buttons, "Quit_But", QuitPos, MenuScene.RoundButtonSize, Palette.Bad,
            icon: "icon.quit", anchor: new Vector2(1f, 1f));

        var popup = MenuScene.Popup(ctx.Canvas, "QUIT_popup", CardSize);
        var card = popup.Child(0);
        Ui.Label(card, "Title", "Quit the game?", new Vector2(0, CardSize.Y / 2 - 100), new Vector2(860, 100), 72, Palette.Ink).Bold = true;
        Ui.Label(card, "Text", "Your progress is saved.", new Vector2(0, 20), new Vector2(860, 80), 40, Palette.Ink);
        // The answers sit at x -220 and 220, each 400 wide, so they span -420 to -20 and 20 to
        // 420: a gap of 40, inside the card's 1000.
        quit.Quit_No = Ui.Button(card, "Quit_No", new Vector2(-220, -150), AnswerSize, Palette.Good, "Keep playing", "icon.play", fontSize: 40);
        quit.Quit_Yes = Ui.Button(card, "Quit_Yes", new Vector2(220, -150), AnswerSize, Palette.Bad, "Quit", "icon.quit");
        quit.QUIT_popup = popup;
        // Esc answers "keep playing".
        popup.AddComponent<FocusScope>().Close = quit.Quit_No;
    }
}
