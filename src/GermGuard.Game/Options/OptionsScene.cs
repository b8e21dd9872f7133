/*
 * Builds the display controls on the home menu's settings card once, as plain UI objects, and
 * hands them to a Display_Settings component that does the work afterwards. Wire creates the
 * column for language, text size and flashing, then WindowRow adds a separate row to the card
 * itself. Display_Settings polls presses and repaints chips and switches in its Update, so the
 * colours, knob positions and "OFF" texts given here are only starting values. Chips are matched
 * to their options by array index alone.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Localization;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Options;

/// <summary>The display half of the settings card: language, text size, reduce flashing.</summary>
public static class OptionsScene
{
    /// <summary>Centre of the display column on the settings card; the sound column mirrors it.</summary>
    public const float ColumnX = 430f;
    /// <summary>
    /// Heights within the display column, measured from its centre, for language, text size and
    /// flashing in that order. The first two are anchors: with 50, the language caption sits at 110
    /// and its chips at 40.
    /// </summary>
    public static readonly float[] RowY = [50f, -100f, -240f];
    private static readonly Vector2 ChipSize = new(150, 70), WindowChipSize = new(210, 70);
    /// <summary>The window row, under both columns.</summary>
    public const float WindowRowY = -310f;

    /// <summary>Adds the rows once the menu's settings card exists.</summary>
    public static void Wire(HomeContext ctx)
    {
        // Without a menu or settings popup nothing is built, and no Display_Settings component
        // exists.
        if (ctx.Hub.Menu_Control?.SETTING_popup is not { } popup) return;
        var card = popup.FindDescendant("Card") ?? popup;
        var rows = Ui.Rect(card, "Display_Settings", new Vector2(ColumnX, Menu.MenuScene.SettingsColumnsLift), new Vector2(780, 560));
        var s = rows.AddComponent<Display_Settings>();
        s.GameHub = ctx.Hub;

        Caption(rows, "Language_Caption", "Language", RowY[0] + 60);
        // Loops, not queries: a query over an array of numbers or languages is compiled while the
        // home screen is being built, in its one long frame.
        var languages = new string[Languages.Offered.Length];
        for (int i = 0; i < languages.Length; i++) languages[i] = Languages.NativeName(Languages.Offered[i]);
        // Built in the order of Languages.Offered, because a press on chip i selects Offered[i].
        s.Language_Chips = Chips(rows, "Lang_", languages, RowY[0] - 10, localize: false);
        Caption(rows, "TextSize_Caption", "Text size", RowY[1] + 40);
        var sizes = new string[DisplayOptions.TextScales.Length];
        // Rounded before the cast, which would otherwise cut a product just under a whole number
        // down by one; 1.25 gives "125%".
        for (int i = 0; i < sizes.Length; i++) sizes[i] = (int)MathF.Round(DisplayOptions.TextScales[i] * 100) + "%";
        s.TextSize_Chips = Chips(rows, "TextSize_", sizes, RowY[1] - 30, localize: true);

        var flash = Ui.Rect(rows, "Reduce_Flashing", new Vector2(0, RowY[2]), new Vector2(760, 90));
        Ui.Label(flash, "Label", "Reduce flashing", new Vector2(-170, 0), new Vector2(420, 64), 40, Palette.Ink, TextAlign.Left).Bold = true;
        s.Flash_Area = Ui.Panel(flash, "Flash_Area", new Vector2(150, 0), new Vector2(150, 70), Palette.Secondary, radius: 35f);
        s.Flash_Toggle = Ui.Panel(s.Flash_Area.GameObject, "Flash_Toggle", new Vector2(-Display_Settings.KnobOffset, 0), new Vector2(58, 58), Palette.White, radius: 29f);
        s.Flash_Status = Ui.Label(flash, "Flash_Status", "OFF", new Vector2(300, 0), new Vector2(120, 70), 40, Palette.Ink);
        s.Flash_Status.Bold = true;

        // Parented to the card, not the column, so its positions count from the card's centre and
        // it can be hidden on its own.
        WindowRow(card, s);
    }

    /// <summary>The window's size and full screen, across the card under both columns.</summary>
    private static void WindowRow(GameObject card, Display_Settings s)
    {
        var row = Ui.Rect(card, "Window_Settings", new Vector2(0, WindowRowY), new Vector2(1680, 100));
        // The row is built even where there is no window; Display_Settings switches it off when no
        // IWindowControl is registered.
        s.Window_Row = row;
        Ui.Label(row, "Window_Caption", "Window", new Vector2(-700, 0), new Vector2(240, 64), 40, Palette.Ink, TextAlign.Left).Bold = true;
        var sizes = new string[Display_Settings.WindowSizes.Length];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = Display_Settings.WindowSizes[i].Width + " x " + Display_Settings.WindowSizes[i].Height;
        var chips = new Image[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            // Centres run -470, -245, -20, 205: a step of 225 leaves 15 between chips 210 wide.
            var chip = Ui.Panel(row, "WindowSize_" + i, new Vector2(-470 + i * 225, 0), WindowChipSize, Display_Settings.Other, radius: 35f);
            chip.Shadow = false;
            // The name "Caption" matters: Display_Settings.Mark looks the label up by it to change
            // its colour and weight.
            Ui.Label(chip.GameObject, "Caption", sizes[i], Vector2.Zero, WindowChipSize - new Vector2(16, 10), 34, Palette.Ink).Localize = false;
            chips[i] = chip;
        }
        s.Window_Chips = chips;
        Ui.Label(row, "FullScreen_Label", "Full screen", new Vector2(470, 0), new Vector2(250, 64), 40, Palette.Ink, TextAlign.Left).Bold = true;
        s.FullScreen_Area = Ui.Panel(row, "FullScreen_Area", new Vector2(690, 0), new Vector2(150, 70), Palette.Secondary, radius: 35f);
        s.FullScreen_Toggle = Ui.Panel(s.FullScreen_Area.GameObject, "FullScreen_Toggle", new Vector2(-Display_Settings.KnobOffset, 0), new Vector2(58, 58), Palette.White, radius: 29f);
        s.FullScreen_Status = Ui.Label(row, "FullScreen_Status", "OFF", new Vector2(820, 0), new Vector2(100, 70), 40, Palette.Ink);
        s.FullScreen_Status.Bold = true;
    }

    private static void Caption(GameObject rows, string name, string text, float y) =>
        Ui.Label(rows, name, text, new Vector2(-170, y), new Vector2(420, 56), 40, Palette.Ink, TextAlign.Left).Bold = true;

    private static Image[] Chips(GameObject rows, string prefix, string[] captions, float y, bool localize)
    {
        var chips = new Image[captions.Length];
        float step = ChipSize.X + 24;
        // The left edge of the captions, -170 - 210 = -380, plus half a chip: -305 is the first
        // centre, so standard chips line up under their caption.
        float x0 = -170 - 210 + ChipSize.X / 2;
        for (int i = 0; i < captions.Length; i++)
        {
            // Language chips are 40 wider, and the step below grows by the same 40, so the gap
            // stays 24 in both rows.
            var size = localize ? ChipSize : ChipSize + new Vector2(40, 0);
            var chip = Ui.Panel(rows, prefix + i, new Vector2(x0 + i * (step + (localize ? 0 : 40)), y), size, Display_Settings.Other, radius: 35f);
            chip.Shadow = false;
            // Each language is named in its own words, whatever language is shown.
            Ui.Label(chip.GameObject, "Caption", captions[i], Vector2.Zero, size - new Vector2(16, 10), 34, Palette.Ink).Localize = localize;
            chips[i] = chip;
        }
        return chips;
    }
}
