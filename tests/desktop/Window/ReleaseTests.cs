using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The downloads a parent gets, as packaging/publish.sh writes them: the Linux tarball and .deb (installed by
/// dpkg into a scratch root and started from there with no .NET to be found), the Windows installer and the
/// macOS app. Started first, as the files take the longest to build.
/// </summary>
[LongRunning]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ReleaseTests
{
    private static ReleaseBuild Build => ReleaseBuild.Files;
    private const string Id = "org.littlebaker.LittleBaker";

    [Fact]
    public void OneCommandWritesTheFiveDownloadsOfOneVersionAndLeavesNothingElse()
    {
        var files = Directory.GetFileSystemEntries(Build.Dist).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[]
        {
            "LittleBaker-1.0.0-macos.zip", "LittleBaker-1.0.0-windows-x64-setup.exe", "LittleBaker-1.0.0-windows-x64.zip",
            "little-baker-1.0.0-linux-x64.tar.gz", "little-baker_1.0.0_amd64.deb",
        }, files);
    }

    /// <summary>The .deb installed by dpkg into a root of its own, once for the tests that look at it.</summary>
    private static readonly Lazy<string> DebRoot = new(() =>
    {
        string root = Path.Combine(Build.Root, "deb-root");
        Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg", "updates"));
        Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg", "info"));
        File.WriteAllText(Path.Combine(root, "var", "lib", "dpkg", "status"), "");
        File.WriteAllText(Path.Combine(root, "var", "lib", "dpkg", "available"), "");
        // The libraries it depends on are the host's, not installed in the scratch root, hence --force-depends.
        Tool.Output("dpkg", $"--root={root}", "--force-depends", "--force-not-root", "--log=/dev/null", "-i", Build.Deb);
        return root;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---- Linux ----

    [Fact]
    public void TheDebInstallsUnderUsrWithACommandAMenuEntryIconsAManualAndTheDescriptionOfOneVersion()
    {
        Assert.Equal("1.0.0", Tool.Output("dpkg-deb", "-f", Build.Deb, "Version").Trim());
        Assert.Equal("little-baker", Tool.Output("dpkg-deb", "-f", Build.Deb, "Package").Trim());
        // Debian's own check finds no error (its warnings and notes are allowed).
        var (lintianCode, lintian) = Tool.Run("lintian", TimeSpan.FromMinutes(3), [], "--fail-on", "error", "--profile", "debian", Build.Deb);
        Assert.True(lintianCode == 0 && !Regex.IsMatch(lintian, "^E: ", RegexOptions.Multiline), lintian);

        string root = DebRoot.Value;
        Assert.Contains("ii  little-baker", Tool.Output("dpkg", $"--root={root}", "-l", "little-baker"));

        Assert.Equal("../lib/little-baker/LittleBaker", new FileInfo(Path.Combine(root, "usr/games/little-baker")).LinkTarget);
        Assert.True(File.GetUnixFileMode(Path.Combine(root, "usr/lib/little-baker/LittleBaker")).HasFlag(UnixFileMode.OtherExecute));
        Assert.True(File.Exists(Path.Combine(root, "usr/lib/little-baker/scenes/audio/Music.ogg")));
        Assert.False(File.Exists(Path.Combine(root, "usr/lib/little-baker/scenes/audio/Music.wav")));
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            Assert.True(File.Exists(Path.Combine(root, $"usr/share/icons/hicolor/{size}x{size}/apps/{Id}.png")), $"no {size} px icon");
        Assert.True(File.Exists(Path.Combine(root, $"usr/share/icons/hicolor/scalable/apps/{Id}.svg")));
        Assert.True(File.Exists(Path.Combine(root, "usr/share/man/man6/little-baker.6.gz")));

        var entry = DesktopEntry(Path.Combine(root, $"usr/share/applications/{Id}.desktop"));
        Assert.Equal(("little-baker", Id, "Game;KidsGame;"), (entry["Exec"], entry["Icon"], entry["Categories"]));
        Tool.Output("desktop-file-validate", Path.Combine(root, $"usr/share/applications/{Id}.desktop"));

        string metainfo = Path.Combine(root, $"usr/share/metainfo/{Id}.metainfo.xml");
        Tool.Output("appstreamcli", "validate", "--no-net", metainfo);
        string xml = File.ReadAllText(metainfo);
        Assert.Contains($"<id>{Id}</id>", xml);
        Assert.Contains("<release version=\"1.0.0\"", xml);
        Assert.Contains("<content_attribute id=\"money-advertising\">none</content_attribute>", xml);
        Assert.Contains($"<launchable type=\"desktop-id\">{Id}.desktop</launchable>", xml);
    }

    [Fact]
    public void TheInstalledDebStartsFromItsScratchRootWithNoDotnetToBeFoundAndPlaysEveryScene()
    {
        string program = Path.Combine(DebRoot.Value, "usr/games/little-baker");
        string data = Path.Combine(Build.Root, "deb-data");
        string shot = Path.Combine(Build.Root, "deb-menu.png");

        var (versionCode, version) = WithoutDotnet(program, TimeSpan.FromMinutes(1), "--version");
        Assert.Equal((0, "Little Baker 1.0.0\n"), (versionCode, version));
        var (helpCode, help) = WithoutDotnet(program, TimeSpan.FromMinutes(1), "--help");
        Assert.Equal(0, helpCode);
        Assert.StartsWith("Little Baker 1.0.0: ", help);
        Assert.Contains("\n  --kiosk ", help);

        var (code, output) = WithoutDotnet(program, GameProcess.Patience, "--window", "600x400", "--data-dir", data, "--screenshot", shot,
            "--screenshot-frame", "20", "--exit-after-screenshot", "--no-dialogs");
        Assert.True(code == 0, output);
        var png = Png.Load(shot);
        Assert.Equal((600, 400), (png.Width, png.Height));
        Assert.True(png.AtWorld(0f, 0.5f).Near(new Rgb(255, 248, 236), 24), $"the installed game shows {png.AtWorld(0f, 0.5f)} where the note stands");

        // The demo plays every scene on what the release keeps of the runtime, the music streaming from its Ogg.
        var (demoCode, demo) = WithoutDotnet(program, TimeSpan.FromMinutes(4), "--window", "600x400", "--data-dir", data, "--demo", "--demo-pace", "16",
            "--fast-forward", "16", "--exit-after-frames", "900", "--report-startup", "--no-dialogs");
        Assert.True(demoCode == 0, demo);
        // The first cake made from the choice to the last bite, and back on the menu.
        foreach (var scene in new[] { "Main_Menue cake 0", "SelectionScene cake 0", "Scene3 cake 1", "Scene4 cake 1", "Scene5 cake 1", "Scene6 cake 1",
            "Scene7 cake 1", "Scene8 cake 1", "Scene9 cake 1", "Main_Menue cake 1" })
            Assert.Contains($"scene-opened {scene}", demo);
        Assert.DoesNotContain("cannot be played", demo);
    }

    [Fact]
    public void TheDebRemovedAgainLeavesNothingOfItsOwnInTheRoot()
    {
        string root = Path.Combine(Build.Root, "deb-removed");
        foreach (var folder in new[] { "updates", "info" }) Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg", folder));
        File.WriteAllText(Path.Combine(root, "var", "lib", "dpkg", "status"), "");
        File.WriteAllText(Path.Combine(root, "var", "lib", "dpkg", "available"), "");
        string[] dpkg = [$"--root={root}", "--force-depends", "--force-not-root", "--log=/dev/null"];
        Tool.Output("dpkg", [.. dpkg, "-i", Build.Deb]);
        Assert.True(File.Exists(Path.Combine(root, "usr/lib/little-baker/LittleBaker")));

        Tool.Output("dpkg", [.. dpkg, "--purge", "little-baker"]);
        Assert.False(Directory.Exists(Path.Combine(root, "usr")), "left in usr: " + string.Join(", ",
            Directory.Exists(Path.Combine(root, "usr")) ? Directory.GetFileSystemEntries(Path.Combine(root, "usr"), "*", SearchOption.AllDirectories) : []));
    }

    /// <summary>
    /// Starts a build of the game where the .NET installation on this computer is out of sight (an empty
    /// folder mounted over it, in a mount namespace of the game's own) and nothing on the PATH or in the
    /// environment leads to one, as on a parent's computer.
    /// </summary>
    private static (int Code, string Output) WithoutDotnet(string program, TimeSpan patience, params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? Tool.Output("sh", "-c", "command -v dotnet").Trim();
        string dotnet = Path.GetDirectoryName(new FileInfo(host).ResolveLinkTarget(true)?.FullName ?? host)!;
        (string, string?)[] bare = [("PATH", "/usr/bin:/bin"), ("DOTNET_ROOT", null), ("DOTNET_HOST_PATH", null), ("MSBuildSDKsPath", null),
            ("MSBuildExtensionsPath", null), ("ALSOFT_DRIVERS", "null"), ("LITTLEBAKER_CONTENT", null), ("HIDDEN", dotnet), ("GAME", program)];
        return Tool.Game("/usr/bin/unshare", patience, bare,
            ["--mount", "--map-root-user", "sh", "-c", "mount -t tmpfs none \"$HIDDEN\" && [ ! -e \"$HIDDEN/dotnet\" ] && exec \"$GAME\" \"$@\"", "game", .. args]);
    }

    [Fact]
    public void TheTarballKeepsTheProgramsExecBitsAndItsInstallerPutsTheGameAmongTheGamesAndTakesItAllAwayAgain()
    {
        var listing = Tool.Output("tar", "-tvzf", Build.TarGz);
        Assert.Matches(@"-rwxr-xr-x .* little-baker-1\.0\.0/game/LittleBaker\n", listing);
        Assert.Matches(@"-rwxr-xr-x .* little-baker-1\.0\.0/install.sh\n", listing);

        string folder = Path.Combine(Build.Unpacked(Build.TarGz), "little-baker-1.0.0");
        string home = Path.Combine(Build.Root, "home");
        string share = Path.Combine(home, ".local", "share");
        // An icon cache the desktop already had: it must end up not naming the game.
        string cache = Path.Combine(share, "icons", "hicolor", "icon-theme.cache");
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllText(cache, "");
        (string, string?)[] user = [("HOME", home), ("XDG_DATA_HOME", null)];
        Tool.Run(Path.Combine(folder, "install.sh"), TimeSpan.FromMinutes(1), user);

        string game = Path.Combine(share, "little-baker", "game", "LittleBaker");
        Assert.Equal($"\"{game}\"", DesktopEntry(Path.Combine(share, "applications", $"{Id}.desktop"))["Exec"]);
        Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", "256x256", "apps", $"{Id}.png")));
        Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", "scalable", "apps", $"{Id}.svg")));
        Assert.True(File.Exists(Path.Combine(share, "man", "man6", "little-baker.6")));
        Assert.True(File.Exists(Path.Combine(share, "metainfo", $"{Id}.metainfo.xml")));
        Assert.Equal(game, new FileInfo(Path.Combine(home, ".local", "bin", "little-baker")).LinkTarget);

        // The game keeps the player's settings in the folder it was installed to.
        var (code, output) = Tool.Game(Path.Combine(home, ".local", "bin", "little-baker"), GameProcess.Patience,
            [.. user, ("ALSOFT_DRIVERS", "null"), ("LITTLEBAKER_DATA_DIR", null)], "--window", "600x400", "--exit-after-frames", "30", "--no-dialogs");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(share, "little-baker", "window.json")));

        var (removed, said) = Tool.Run(Path.Combine(folder, "install.sh"), TimeSpan.FromMinutes(1), user, "--remove");
        Assert.True(removed == 0, said);
        // Only the player's own files are left (the window's place, the record of the content's last whole
        // check, the menu's pictures kept for the next start), and no folder that holds nothing. The desktop's settings service keeps a cache of its own
        // once asked (whether the desktop wants calm motion): that is the desktop's, not the game's.
        var files = Directory.GetFiles(home, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(home, p))
            .Where(p => !p.StartsWith(Path.Combine(".cache", "dconf") + Path.DirectorySeparatorChar, StringComparison.Ordinal)).Order().ToArray();
        Assert.Equal(new[] { Path.Combine(".local", "share", "little-baker", "content-checked.json"), Path.Combine(".local", "share", "little-baker", "first-pictures-600x400.cache"),
            Path.Combine(".local", "share", "little-baker", "window.json") }, files);
        var empty = Directory.GetDirectories(home, "*", SearchOption.AllDirectories).Where(d => !Directory.EnumerateFileSystemEntries(d).Any()).ToArray();
        Assert.True(empty.Length == 0, "empty folders left behind: " + string.Join(", ", empty));
        Assert.False(Directory.Exists(Path.Combine(share, "little-baker", "game")));
        Assert.True(!File.Exists(cache) || !File.ReadAllText(cache, Encoding.Latin1).Contains(Id, StringComparison.Ordinal), "the icon cache still names the game");
    }

    private static Dictionary<string, string> DesktopEntry(string path) =>
        File.ReadAllLines(path).Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

    // ---- Windows ----

    [Fact]
    public void TheInstallerInstallsForTheOneUserIntoLocalAppDataWithAStartMenuEntryAndAnUninstallerInTheListOfPrograms()
    {
        string script = File.ReadAllText(Path.Combine(GameProcess.RepositoryRoot, "packaging", "windows", "installer.nsi"));
        Assert.Contains("RequestExecutionLevel user", script);
        Assert.Contains(@"InstallDir ""$LOCALAPPDATA\Programs\${FOLDER}""", script);
        Assert.Contains(@"!define FOLDER ""LittleBaker""", script);
        Assert.Contains(@"CreateShortcut ""$SMPROGRAMS\${PRODUCT}.lnk"" ""$INSTDIR\${EXE}"" """" ""$INSTDIR\${EXE}"" 0", script);
        Assert.Contains(@"!define UNINSTALL_KEY ""Software\Microsoft\Windows\CurrentVersion\Uninstall\${APP_ID}""", script);
        foreach (var value in new[] { "DisplayName", "DisplayVersion", "DisplayIcon", "UninstallString", "InstallLocation" })
            Assert.Matches($@"WriteRegStr HKCU ""\$\{{UNINSTALL_KEY\}}"" ""{value}""", script);
        // The uninstaller takes away the shortcut, the registration and the game's folder, and nothing of the player's.
        string uninstall = script[script.IndexOf("Section \"Uninstall\"", StringComparison.Ordinal)..];
        Assert.Contains(@"Delete ""$SMPROGRAMS\${PRODUCT}.lnk""", uninstall);
        Assert.Contains(@"DeleteRegKey HKCU ""${UNINSTALL_KEY}""", uninstall);
        Assert.Contains(@"RMDir /r ""$INSTDIR""", uninstall);
        Assert.DoesNotContain("APPDATA", uninstall.Replace("LOCALAPPDATA", ""));
        Assert.DoesNotContain("HKLM", script);
        // A folder given on the command line (/D=) never replaces the game's own, which is emptied before
        // installing; an uninstaller anywhere else removes nothing.
        Assert.Matches(@"Function \.onInit\s+StrCpy \$INSTDIR ""\$LOCALAPPDATA\\Programs\\\$\{FOLDER\}""\s+FunctionEnd", script);
        Assert.Matches(@"Function un\.onInit\s+StrCmp ""\$INSTDIR"" ""\$LOCALAPPDATA\\Programs\\\$\{FOLDER\}"" \+3\s+MessageBox [^\n]+\s+Abort", script);

        // The installer holds the whole game folder, and shows the game's icon and version itself.
        string listing = Tool.Output("7z", "l", Build.Installer);
        Assert.Contains("Type = Nsis", listing);
        foreach (var file in new[] { "LittleBaker.exe", "LittleBaker.dll", "coreclr.dll", "SDL2.dll", "scenes/audio/Music.ogg", "scenes/layers.json" })
            Assert.Matches($@"\s{Regex.Escape(file)}\n", listing.Replace('\\', '/'));
        Assert.DoesNotContain("createdump", listing);
        Assert.NotEmpty(WindowsBuildTests.Resource(Build.Installer, 14));   // an icon group
        string info = Encoding.Unicode.GetString(WindowsBuildTests.Resource(Build.Installer, 16));
        Assert.Contains("1.0.0\0", info);
        Assert.Contains("Little Baker", info);
        // And the game's own program carries the icon the Start-menu entry shows.
        Assert.NotEmpty(WindowsBuildTests.Resource(Path.Combine(Build.Unpacked(Build.WindowsZip), "LittleBaker", "LittleBaker.exe"), 14));
    }

    // ---- macOS ----

    [Fact]
    public void TheMacAppIsOneBundleForIntelAndAppleSiliconWithItsContentInResources()
    {
        string contents = Path.Combine(Build.Unpacked(Build.MacZip), "Little Baker.app", "Contents");
        string lipo = Llvm("lipo");
        string launcher = Path.Combine(contents, "MacOS", "LittleBaker");
        Assert.Contains("are: x86_64 arm64", Tool.Output(lipo, "-info", launcher));
        Assert.Contains("LC_CODE_SIGNATURE", Tool.Output(Llvm("objdump"), "--macho", "--private-headers", "--arch=arm64", launcher));
        Assert.True(File.GetUnixFileMode(launcher).HasFlag(UnixFileMode.OtherExecute));
        // Each processor's runtime in its own folder: every native file there is that processor's.
        foreach (var (folder, arch) in new[] { ("x64", "x86_64"), ("arm64", "arm64") })
        {
            var natives = Directory.GetFiles(Path.Combine(contents, "MacOS", folder), "*.dylib");
            Assert.Contains(natives, n => n.EndsWith("libcoreclr.dylib", StringComparison.Ordinal));
            Assert.Contains(natives, n => n.EndsWith("libSDL2-2.0.0.dylib", StringComparison.Ordinal));
            foreach (var native in natives)
            {
                Assert.EndsWith($"is architecture: {arch}", Tool.Output(lipo, "-info", native).Trim());
                // Apple silicon runs no code without a signature, even an ad-hoc one (an Intel Mac does).
                if (arch == "arm64") Assert.Contains("LC_CODE_SIGNATURE", Tool.Output(Llvm("objdump"), "--macho", "--private-headers", native));
            }
            Assert.True(File.Exists(Path.Combine(contents, "MacOS", folder, "LittleBaker.dll")));
            Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", folder, "scenes")));
        }
        Assert.True(File.Exists(Path.Combine(contents, "Resources", "scenes", "layers.json")));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", "scenes", "audio", "Music.ogg")));
        Assert.Equal("APPL????", File.ReadAllText(Path.Combine(contents, "PkgInfo")));

        string plist = File.ReadAllText(Path.Combine(contents, "Info.plist"));
        string Key(string key) => Regex.Match(plist, $@"<key>{key}</key>\s*<string>([^<]*)</string>").Groups[1].Value;
        Assert.Equal("6.0", Key("CFBundleInfoDictionaryVersion"));
        Assert.Equal(("1.0.0", "1.0.0"), (Key("CFBundleShortVersionString"), Key("CFBundleVersion")));
        Assert.Equal(("Little Baker", "APPL", "LittleBaker.icns"), (Key("CFBundleName"), Key("CFBundlePackageType"), Key("CFBundleIconFile")));
        Assert.Matches(@"<key>NSHighResolutionCapable</key>\s*<true/>", plist);
        Assert.Equal("org.littlebaker.LittleBaker", Key("CFBundleIdentifier"));
        Assert.Equal("LittleBaker", Key("CFBundleExecutable"));
        Assert.Matches(@"^Copyright © \d{4} ", Key("NSHumanReadableCopyright"));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", Key("CFBundleIconFile"))));
    }

    [Theory]
    [InlineData("ic11", 32)]
    [InlineData("ic12", 64)]
    [InlineData("ic13", 256)]
    [InlineData("ic14", 512)]
    [InlineData("ic10", 1024)]
    [InlineData("ic09", 512)]
    public void TheMacIconHoldsTheRetinaSizesUpTo1024Pixels(string type, int pixels)
    {
        var icns = File.ReadAllBytes(Path.Combine(GameProcess.RepositoryRoot, "packaging", "macos", "LittleBaker.icns"));
        for (int at = 8; at + 8 <= icns.Length;)
        {
            int length = icns[at + 4] << 24 | icns[at + 5] << 16 | icns[at + 6] << 8 | icns[at + 7];
            if (Encoding.ASCII.GetString(icns, at, 4) == type)
            {
                // A PNG's width and height, big-endian, at 16 and 20 of its header.
                int width = icns[at + 8 + 16] << 24 | icns[at + 8 + 17] << 16 | icns[at + 8 + 18] << 8 | icns[at + 8 + 19];
                int height = icns[at + 8 + 20] << 24 | icns[at + 8 + 21] << 16 | icns[at + 8 + 22] << 8 | icns[at + 8 + 23];
                Assert.Equal((pixels, pixels), (width, height));
                return;
            }
            at += length;
        }
        Assert.Fail($"no {type} picture");
    }

    /// <summary>One of LLVM's tools; Debian's llvm names them with the version, llvm-lipo-14, and any version serves.</summary>
    private static string Llvm(string tool)
    {
        var found = Directory.GetFiles("/usr/bin", $"llvm-{tool}*").Where(f => Regex.IsMatch(Path.GetFileName(f), $@"^llvm-{tool}(-\d+)?$"))
            .OrderBy(f => f.Length).FirstOrDefault();
        return found ?? throw new InvalidOperationException($"llvm-{tool} is missing (sudo apt install llvm)");
    }
}
