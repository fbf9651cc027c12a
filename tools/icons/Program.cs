using Drillway.Icons;

// drillway-icons DIR: the game's icon as PNGs (16 to 1024 px), a Windows .ico and a macOS .icns.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Drillway.Icons OUTPUT_DIR");
    return 2;
}
string folder = Directory.CreateDirectory(args[0]).FullName;
IReadOnlyDictionary<int, byte[]> pngs = IconSet.Draw(IconFormats.AllSizes);
foreach ((int size, byte[] png) in pngs)
{
    File.WriteAllBytes(Path.Combine(folder, $"drillway-{size}.png"), png);
}
File.WriteAllBytes(Path.Combine(folder, "drillway.ico"), IconFormats.Ico(pngs));
File.WriteAllBytes(Path.Combine(folder, "drillway.icns"), IconFormats.Icns(pngs));
Console.WriteLine($"icons: {pngs.Count} sizes, drillway.ico and drillway.icns in {folder}");
return 0;
