using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Character;

/// <summary>In the collection, the character previews the mask being browsed on the masks tab, and no mask elsewhere.</summary>
public sealed class Mask_Activator : Behaviour
{
    /// <summary>The preview character's mask holder; children 0-6 are the seven models.</summary>
    public GameObject Mask = null!;
    private Game_Hub GameHub = null!;

    public const int Models = 7;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    public override void Update()
    {
        var collection = GameHub?.Character_Control;
        if (collection is null || Mask is null) return;
        bool level = GameHub!.Progressing_Level?.canstartlevel == true;
        int m = collection.masknum;
        if (collection.butnum == 1 && !level && m >= 0 && m < Models) Browse(m);
        if (!level && collection.butnum is 0 or 2)
            for (int i = 0; i < Mask.ChildCount; i++) Mask.Child(i).SetActive(false);
    }

    private void Browse(int m)
    {
        int count = Math.Min(Models, Mask.ChildCount);
        if (m < count) Mask.Child(m).SetActive(true);
        for (int i = 0; i < count; i++)
            if (i != m) Mask.Child(i).SetActive(false);
    }
}
