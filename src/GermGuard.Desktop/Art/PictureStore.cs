using GermGuard.Engine;

namespace GermGuard.Desktop.Art;

/// <summary>
/// The picture store's counters as a behaviour of a scene object that survives scene loads, so
/// that a scenario can read them (`field PictureStore.notReady == 0`). The window host copies
/// them from the catalogue after every frame.
/// </summary>
public sealed class PictureStore : Behaviour
{
    /// <summary>Draws of a picture that was not ready yet (it was drawn in that frame, which waited for it).</summary>
    public int notReady;

    /// <summary>Draws that showed nothing where a picture was asked for.</summary>
    public int blank;

    /// <summary>Pictures that are textures now.</summary>
    public int textures;

    /// <summary>Texture memory in use now, in megabytes (mipmaps included).</summary>
    public float textureMb;

    /// <summary>Textures let go since start because no screen drew them for a while.</summary>
    public int letGo;

    /// <summary>Textures made again from packed pictures since start.</summary>
    public int unpacked;

    /// <summary>Pictures drawn and kept packed, ready to become textures.</summary>
    public int packed;

    /// <summary>Memory the packed pictures hold, in megabytes.</summary>
    public float packedMb;

    /// <summary>True once every picture drawn ahead at start is drawn and packed.</summary>
    public bool settled;

    /// <summary>Adds the store's object to the world; it stays across scene loads.</summary>
    public static PictureStore Install(World world)
    {
        var o = world.CreateObject("PictureStore");
        o.KeepAcrossLoads();
        return o.AddComponent<PictureStore>();
    }

    /// <summary>Copies the catalogue's counters.</summary>
    public void CopyFrom(ArtCatalogue art)
    {
        notReady = art.NotReadyDraws;
        blank = art.BlankDraws;
        textures = art.TextureCount;
        textureMb = art.TextureBytes / 1048576f;
        letGo = art.LetGo;
        unpacked = art.Unpacks;
        packed = art.PackedCount;
        packedMb = art.PackedBytes / 1048576f;
        settled = art.Settled;
    }
}
