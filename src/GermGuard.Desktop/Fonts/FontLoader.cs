using Raylib_cs;

namespace GermGuard.Desktop.Fonts;

/// <summary>
/// Finds the game's fonts once, after the window opens: the main font and the fonts fontconfig
/// lends letters from. Letters are rasterised later, when a text first needs them. With no usable
/// font file, the window library's own font, with one log line.
/// </summary>
internal static class FontLoader
{
    public static GameFont Load(IFontSystem system, Action<string> info, Action<string> warn)
    {
        var choice = FontLocator.Find(system);
        if (choice.Main is null)
        {
            warn("no usable font file found (fontconfig and the font folders were tried); using the built-in font");
            return new GameFont(Raylib.GetFontDefault());
        }
        var face = new FontFace(choice.Main);
        bool readable = face.Open();
        face.Dispose();
        if (!readable)
        {
            warn($"font {choice.Main.Path} could not be read; using the built-in font");
            return new GameFont(Raylib.GetFontDefault());
        }
        var name = Path.GetFileName(choice.Main.Path);
        var desc = choice.Fallbacks.Count > 0 ? $"{name} with {choice.Fallbacks.Count} fonts for other letters" : name;
        info($"font: {desc} ({choice.Main.FoundBy}; letters drawn as texts first need them)");
        return new GameFont([choice.Main, .. choice.Fallbacks], desc, warn);
    }
}
