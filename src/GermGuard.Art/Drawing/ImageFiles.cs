using System.Buffers.Binary;

namespace GermGuard.Art;

/// <summary>Writes icons as Windows .ico files holding PNGs (<see cref="Png"/>), with no graphics library.</summary>
public static class ImageFiles
{
    /// <summary>An .ico with one PNG entry per picture (square, 256 px at most).</summary>
    public static byte[] Ico(IReadOnlyList<Pixmap> sizes)
    {
        var pngs = sizes.Select(GermGuard.Art.Png.Encode).ToList();
        using var ms = new MemoryStream();
        var head = new byte[6 + 16 * sizes.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)sizes.Count);
        int offset = head.Length;
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i].Width > 256 || sizes[i].Height > 256) throw new ArgumentException("icon pictures are 256 px at most");
            var e = head.AsSpan(6 + 16 * i);
            e[0] = (byte)(sizes[i].Width & 0xFF);  // 0 means 256
            e[1] = (byte)(sizes[i].Height & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);   // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);  // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
            offset += pngs[i].Length;
        }
        ms.Write(head);
        foreach (var png in pngs) ms.Write(png);
        return ms.ToArray();
    }
}
