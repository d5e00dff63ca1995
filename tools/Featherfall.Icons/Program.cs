using Featherfall.Game.Art;

// Usage: featherfall-icons FOLDER
// Writes FOLDER/hicolor/NxN/apps/featherfall.png at every size desktops look for (the icon theme's layout).
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: featherfall-icons FOLDER");
    return 2;
}
try
{
    foreach (var size in AppIcon.Sizes)
    {
        var folder = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "featherfall.png"), AppIcon.Png(size));
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"featherfall-icons: {e.Message}");
    return 1;
}
return 0;
