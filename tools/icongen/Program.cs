using LittleBaker.IconGen;

// Usage: dotnet run --project tools/icongen
// Paints packaging/icon.svg into every size the systems ask for, all from the one picture:
//   packaging/icons/little-baker-N.png   the Linux desktop's icon sizes (the desktop entry names the icon)
//   src/desktop/Icon.bmp                 the window's own icon, which the game carries inside it
//   src/desktop/Icon.ico                 the Windows program's icon
//   packaging/macos/LittleBaker.icns     the macOS application's icon
// The same picture paints the same files, byte for byte.
string root = FindRepoRoot();
var icon = new IconPainter(Path.Combine(root, "packaging", "icon.svg"));

string pngs = Path.Combine(root, "packaging", "icons");
Directory.CreateDirectory(pngs);
foreach (int size in IconFiles.LinuxSizes)
    Write(Path.Combine(pngs, $"little-baker-{size}.png"), icon.Png(size));
Write(Path.Combine(root, "src", "desktop", "Icon.bmp"), IconFiles.Bmp(icon.Pixels(IconFiles.WindowSize), IconFiles.WindowSize));
Write(Path.Combine(root, "src", "desktop", "Icon.ico"), IconFiles.Ico(IconFiles.WindowsSizes.Select(s => (s, icon.Png(s)))));
Directory.CreateDirectory(Path.Combine(root, "packaging", "macos"));
Write(Path.Combine(root, "packaging", "macos", "LittleBaker.icns"), IconFiles.Icns(IconFiles.MacSizes.Select(s => (s.Type, icon.Png(s.Size)))));
return 0;

static void Write(string path, byte[] bytes)
{
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{Path.GetFileName(path),-28} {bytes.Length,8:N0} bytes");
}

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "LittleBaker.sln"))) return dir.FullName;
    throw new InvalidOperationException("run from inside the repository");
}
