using GermGuard.Art;

namespace GermGuard.Tools.AppIcon;

/// <summary>
/// Draws the program's icon in software and writes it for the release packages: germguard.ico
/// (16 to 256 px) for Windows and germguard-N.png for the Linux icon theme sizes.
/// Usage: AppIcon OUTPUT_FOLDER
/// </summary>
public static class Program
{
    public static readonly int[] LinuxSizes = [16, 32, 48, 64, 128, 256, 512];
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: AppIcon OUTPUT_FOLDER");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        var drawn = LinuxSizes.Union(WindowsSizes).ToDictionary(s => s, s => AppIconArt.At(s).Render());
        foreach (var s in LinuxSizes) File.WriteAllBytes(Path.Combine(args[0], $"germguard-{s}.png"), Png.Encode(drawn[s]));
        File.WriteAllBytes(Path.Combine(args[0], "germguard.ico"), ImageFiles.Ico(WindowsSizes.Select(s => drawn[s]).ToList()));
        Console.WriteLine($"icon written to {args[0]}: {LinuxSizes.Length} PNG sizes, germguard.ico with {WindowsSizes.Length}");
        return 0;
    }
}
