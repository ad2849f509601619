using System.Buffers.Binary;

namespace BurgerCounter.Desktop;

/// <summary>
/// The packages' icon files from the game's own icon sprite: PNGs at the usual sizes (the Linux desktop
/// entry's), a Windows .ico and a macOS .icns, both holding those PNGs as they are.
/// </summary>
public static class IconFiles
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];
    public const string IcoName = "BurgerCounter.ico", IcnsName = "BurgerCounter.icns";

    /// <summary>The PNG of each size is named icon-SIZE.png.</summary>
    public static string PngName(int size) => $"icon-{size}.png";

    /// <summary>Writes every file into the folder, drawing each size with <paramref name="drawPng"/>.</summary>
    public static void Write(string folder, Func<int, string, bool> drawPng)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in Sizes)
        {
            var file = Path.Combine(folder, PngName(size));
            if (!drawPng(size, file)) throw new IOException($"the icon of {size} pixels could not be written to {file}");
            pngs[size] = File.ReadAllBytes(file);
        }
        File.WriteAllBytes(Path.Combine(folder, IcoName), Ico(Sizes.Where(s => s <= 256).Select(s => (s, pngs[s]))));
        File.WriteAllBytes(Path.Combine(folder, IcnsName), Icns(pngs));
    }

    /// <summary>An .ico whose images are PNGs (Windows Vista and later read them; a size of 256 is written as 0).</summary>
    public static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        var head = new byte[6 + 16 * list.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)list.Count);
        int offset = head.Length;
        for (int i = 0; i < list.Count; i++)
        {
            var (size, png) = list[i];
            var e = head.AsSpan(6 + 16 * i);
            e[0] = (byte)(size >= 256 ? 0 : size);
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            offset += png.Length;
        }
        ms.Write(head);
        foreach (var (_, png) in list) ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>An .icns of PNG entries (16 to 512 pixels), the types macOS reads PNG data from.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var types = new (int size, string type)[] { (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09") };
        using var body = new MemoryStream();
        var h = new byte[8];
        foreach (var (size, type) in types)
        {
            if (!pngs.TryGetValue(size, out var png)) continue;
            System.Text.Encoding.ASCII.GetBytes(type, h);
            BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(4), (uint)(png.Length + 8));
            body.Write(h);
            body.Write(png);
        }
        var all = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", all);
        BinaryPrimitives.WriteUInt32BigEndian(all.AsSpan(4), (uint)all.Length);
        body.ToArray().CopyTo(all, 8);
        return all;
    }
}
