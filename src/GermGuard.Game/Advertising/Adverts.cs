using GermGuard.Engine;

namespace GermGuard.Game.Advertising;

/// <summary>
/// The three advert networks of a world. A host or a test may put its own in
/// <see cref="World.Services"/>; any it leaves out are our house adverts, made on first use.
/// </summary>
public static class Adverts
{
    public static IPlacementAdNetwork Placement(World world) =>
        world.Services.Get<IPlacementAdNetwork>() ?? House(world).Placement;

    public static IVideoAdNetwork Video(World world) =>
        world.Services.Get<IVideoAdNetwork>() ?? House(world).Video;

    public static IInterstitialAdNetwork Interstitial(World world) =>
        world.Services.Get<IInterstitialAdNetwork>() ?? House(world).Interstitial;

    /// <summary>Installs house adverts with these timings for every network the world does not have yet.</summary>
    public static HouseAdverts UseHouse(World world, HouseAdvertOptions? options = null)
    {
        var house = new HouseAdverts(world, options);
        world.Services.Set(house);
        if (world.Services.Get<IPlacementAdNetwork>() is null) world.Services.Set<IPlacementAdNetwork>(house.Placement);
        if (world.Services.Get<IVideoAdNetwork>() is null) world.Services.Set<IVideoAdNetwork>(house.Video);
        if (world.Services.Get<IInterstitialAdNetwork>() is null) world.Services.Set<IInterstitialAdNetwork>(house.Interstitial);
        return house;
    }

    private static HouseAdverts House(World world) => world.Services.Get<HouseAdverts>() ?? UseHouse(world);
}

/// <summary>Our own adverts standing in for the three networks, on one shared stage.</summary>
public sealed class HouseAdverts
{
    public HouseAdverts(World world, HouseAdvertOptions? options = null)
    {
        Stage = new HouseAdvertStage(world, options);
        Placement = new HousePlacementNetwork(Stage);
        Video = new HouseVideoNetwork(Stage);
        Interstitial = new HouseInterstitialNetwork(Stage);
    }

    public HouseAdvertStage Stage { get; }
    public HousePlacementNetwork Placement { get; }
    public HouseVideoNetwork Video { get; }
    public HouseInterstitialNetwork Interstitial { get; }
}
