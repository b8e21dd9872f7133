using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Scenes;

/// <summary>
/// An icon that shows the player's own choice: the chosen virus skin or the chosen mask, so the
/// counters and tabs picture what the level will show.
/// </summary>
public sealed class SkinIcon : Behaviour
{
    public enum Skin { Virus, Mask }

    public Skin Of;
    public Image Icon = null!;

    public override void Update() => Icon.Picture = PictureFor(Of, Prefs);

    /// <summary>"virus3" for virus skin 3, "mask5" for mask 5; the first for a choice out of range.</summary>
    public static string PictureFor(Skin of, IPrefs prefs)
    {
        var (key, names) = of == Skin.Virus ? (ProfileKeys.SELECTEDVIRUS, VirusNames) : (ProfileKeys.SELECTEDMASK, MaskNames);
        int n = prefs.GetInt(key);
        return names[n is >= 1 and <= Count ? n - 1 : 0];
    }

    // Made once: the icons ask for their picture every frame.
    private static readonly string[] VirusNames = Numbered("virus"), MaskNames = Numbered("mask");

    private static string[] Numbered(string prefix)
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = prefix + (i + 1);
        return names;
    }

    /// <summary>Skins of each kind.</summary>
    public const int Count = 7;

    /// <summary>Makes the picture follow the choice.</summary>
    public static Image Follow(Image icon, Skin of)
    {
        var follow = icon.GameObject.AddComponent<SkinIcon>();
        follow.Of = of;
        follow.Icon = icon;
        icon.Picture = of == Skin.Virus ? "virus1" : "mask1";
        return icon;
    }

    /// <summary>Makes the picture named "Icon" under o follow the choice, if there is one.</summary>
    public static void Follow(GameObject o, Skin of)
    {
        if (o.FindDescendant("Icon")?.GetComponent<Image>() is { } icon) Follow(icon, of);
    }
}
