/*
 * Finds release archives by name and version, then checks them in one of two ways. The Linux game
 * and server are unpacked with tar and started in the environment NoSdk builds, while the Windows
 * and macOS zips are read in memory and their executable headers parsed by offset. Package decides
 * whether a missing archive skips the test or fails it. The last test needs no archive and
 * compares two files of the repository. Whatever is unpacked or written goes into a temporary
 * folder that is deleted after the test.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace BurgerCounter.Desktop.Tests;

/// <summary>
/// The release packages of tools/release/build.sh, as a player or an operator gets them: the Linux game unpacked into
/// an empty folder and played with no SDK on the path, the Windows and macOS games checked for their files and
/// executable headers (they cannot run here), the server package's commands. The packages are looked for in
/// BURGERCOUNTER_PACKAGES (CI sets it after building them; then a missing package fails) or the repository's dist/.
/// </summary>
public partial class PackageTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-pkg-" + Guid.NewGuid().ToString("N"));

    public PackageTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Cuts the build suffix after the plus sign: 1.2.0+abc becomes 1.2.0. The result is part of
    /// the archive names, so an archive built for another version is not found.
    /// </summary>
    private static string Version => typeof(IconFiles).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

    /// <summary>The package file of that name, or a skip where no packages were built.</summary>
    private static string Package(string name)
    {
        // With the variable set, a missing archive is a failure; unset or empty, it falls through
        // to dist/ and a skip.
        var folder = Environment.GetEnvironmentVariable("BURGERCOUNTER_PACKAGES");
        if (!string.IsNullOrEmpty(folder))
        {
            var file = Path.Combine(folder, name);
            Assert.True(File.Exists(file), $"BURGERCOUNTER_PACKAGES names {folder}, which lacks {name}");
            return file;
        }
        var local = Path.Combine(ProgramRun.RepoRoot, "dist", name);
        // The skip is thrown as an exception that only a SkippableFact reports as skipped, so
        // tests that call Package need that attribute rather than Fact.
        Skip.IfNot(File.Exists(local), $"no release packages: run tools/release/build.sh (CI does), or set BURGERCOUNTER_PACKAGES ({name})");
        return local;
    }

    /// <summary>The environment of a machine without the SDK: a home of the test's own and a path that holds only the
    /// desktop's own tools the game asks (fontconfig for the font, xdg-open for links), no dotnet.</summary>
    private Dictionary<string, string?> NoSdk(string home)
    {
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        foreach (var tool in new[] { "fc-match", "fc-query", "xdg-open" })
        {
            // Takes the first folder on the real path that holds the tool, as a shell would. A
            // tool that is not installed simply gets no link.
            var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
            // Creating a link over an existing one throws, so the second check lets this method
            // run twice in one test folder.
            if (found != null && !File.Exists(Path.Combine(bin, tool))) File.CreateSymbolicLink(Path.Combine(bin, tool), found);
        }
        // DOTNET_ROOT names a folder that is not created, so the program cannot find an installed
        // runtime there and must bring its own. XDG_DATA_HOME is null so that the user data lands
        // under the given home, where the test looks for it. The last entry asks Mesa for software
        // rendering, which needs no graphics card.
        return new()
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = null,
            ["PATH"] = bin,
            ["DOTNET_ROOT"] = Path.Combine(dir, "no-dotnet"),
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };
    }

    private string Unpack(string tarGz)
    {
        // The folder name is fixed and the result must be its only subfolder, so a test can unpack
        // just one package.
        var into = Path.Combine(dir, "unpacked");
        Directory.CreateDirectory(into);
        var psi = new ProcessStartInfo("tar") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-xzf", tarGz, "-C", into }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The error stream is read to its end before waiting; the other way round, tar could block
        // on a full pipe and never exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"tar: {err}");
        return Path.Combine(into, Assert.Single(Directory.GetDirectories(into)));
    }

    /// <summary>Every file under a folder with its size and time of writing, to show that nothing in it changed.</summary>
    private static Dictionary<string, (long, DateTime)> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(folder, f), f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));

    [SkippableFact]
    public void The_Linux_game_plays_from_an_empty_folder_without_the_SDK_and_keeps_its_data_in_the_user_folder()
    {
        var tgz = Package($"BurgerCounter-{Version}-linux-x64.tar.gz");
        var pkg = Unpack(tgz);
        Assert.Equal($"BurgerCounter-{Version}-linux-x64", Path.GetFileName(pkg));
        var exe = Path.Combine(pkg, "BurgerCounter");
        // A release build: the login asks whether a newer version is out.
        Assert.Equal("Real", (string?)JsonNode.Parse(File.ReadAllText(Path.Combine(pkg, "data", "settings.json")))!["PatchType"]);
        // Taken before the first launch, so the comparison at the end covers the headless runs and
        // the window run alike.
        var before = Snapshot(pkg);
        var home = Path.Combine(dir, "home");
        // The working directory is neither the package nor the home, so the game must find its
        // data beside its own executable, and a file written to the current folder by mistake
        // would show up here.
        var elsewhere = Path.Combine(dir, "elsewhere");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(elsewhere);
        var env = NoSdk(home);

        var (code, stdout, stderr) = ProgramRun.RunFile(exe, ["--version"], env, elsewhere);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Equal($"Burger Counter {Version}", stdout.Trim());

        // The first start and a play of stage 1, headless, from another working directory.
        foreach (var script in new[] { "first-run.txt", "play-stage-one.txt" })
        {
            (code, stdout, stderr) = ProgramRun.RunFile(exe, ["--headless", "--script", ProgramRun.ScriptPath(script)], env, elsewhere, 300);
            Assert.True(code == 0, $"{script}: exit {code}\n{stdout}\n{stderr}");
            // Both scripts run with the same home, so the stage is played by the player the first
            // script made.
            var lines = ProgramRun.JsonLines(stdout);
            Assert.NotEmpty(lines);
            Assert.All(lines, l => Assert.True((bool)l["ok"]!, $"{script}: {l.ToJsonString()}"));
            if (script == "play-stage-one.txt") Assert.Contains(lines, l => l.ToJsonString().Contains("\"clearMaxStage\":1", StringComparison.Ordinal));
        }
        // The default place for user data on Linux, used because NoSdk clears XDG_DATA_HOME.
        var data = Path.Combine(home, ".local", "share", "burgercounter");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "no preferences in the user data folder");
        Assert.True(Directory.EnumerateFiles(data, "*.db*").Any(), "no service database in the user data folder");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "logs")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "replays")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        // The home may hold nothing but .local, so a stray settings or cache folder beside it
        // fails the test.
        Assert.Equal([".local"], Directory.GetFileSystemEntries(home).Select(Path.GetFileName));

        // The window, under an X server of its own, for a picture of the returning player's start.
        using (var x = Xvfb.Start(out var why))
        {
            // Start hands back null instead of skipping, so the headless checks above still count
            // on a machine without Xvfb. Where BURGERCOUNTER_PACKAGES is set, the else branch
            // turns that into a failure.
            if (x != null)
            {
                // Set only now, so the headless runs above were not given this display.
                env["DISPLAY"] = x.Display;
                var shot = Path.Combine(elsewhere, "package.png");
                (code, stdout, stderr) = ProgramRun.RunFile(exe, ["--frames", "420", "--screenshot", shot], env, elsewhere, 300);
                Assert.True(code == 0, $"window: exit {code}\n{stdout}\n{stderr}");
                var png = Png.Read(shot);
                Assert.Equal((540, 960), (png.Width, png.Height));
                Assert.True(png.DistinctColours() > 50, $"the picture looks blank ({png.DistinctColours()} colours)");
                // An optional path outside the test folder that receives a copy of the picture. It
                // has to be copied before the next line deletes it.
                var keep = Environment.GetEnvironmentVariable("BURGERCOUNTER_PACKAGE_SHOT");
                if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, true);
                // The screenshot was asked for by the test itself. Once it is gone, the folder
                // must be as empty as before.
                File.Delete(shot);
                Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
            }
            else Assert.True(Environment.GetEnvironmentVariable("BURGERCOUNTER_PACKAGES") == null, $"the window run needs Xvfb: {why}");
        }

        var after = Snapshot(pkg);
        // The names are compared first, which reports added or removed files and guarantees that
        // the lookup on the next line finds its key.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, kv => Assert.True(after[kv.Key] == kv.Value, $"the program changed its own file {kv.Key}"));
    }

    [SkippableFact]
    public void The_Linux_package_carries_a_desktop_entry_and_the_drawn_icons_that_its_script_installs()
    {
        var pkg = Unpack(Package($"BurgerCounter-{Version}-linux-x64.tar.gz"));
        var entry = DesktopEntry(File.ReadAllText(Path.Combine(pkg, "burgercounter.desktop")));
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Burger Counter", entry["Name"]);
        Assert.Equal("burgercounter", entry["Icon"]);
        Assert.Contains("Game", entry["Categories"].Split(';'));
        Assert.Equal(Version, entry["X-BurgerCounter-Version"]);
        foreach (var size in IconFiles.Sizes)
        {
            var png = Png.Read(Path.Combine(pkg, "icons", "hicolor", $"{size}x{size}", "apps", "burgercounter.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            // The 16 px class of icons has room for few colours, so below 32 px only the size is
            // checked.
            if (size >= 32) Assert.True(png.DistinctColours() > 20, $"the {size} px icon looks blank");
        }

        var home = Path.Combine(dir, "home");
        var share = Path.Combine(dir, "share");
        // XDG_DATA_HOME is set here, unlike in NoSdk, so the script has to install into that
        // folder and not under the home.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = share };
        var (code, stdout, stderr) = ProgramRun.RunFile(Path.Combine(pkg, "install-desktop-entry.sh"), [], env, dir);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var installed = DesktopEntry(File.ReadAllText(Path.Combine(share, "applications", "burgercounter.desktop")));
        // The installed entry must name the program by its full path in the unpacked folder. The
        // quotes keep a path with spaces together as one argument.
        Assert.Equal($"\"{Path.Combine(pkg, "BurgerCounter")}\"", installed["Exec"]);
        Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "burgercounter.png")));
        (code, _, stderr) = ProgramRun.RunFile(Path.Combine(pkg, "install-desktop-entry.sh"), ["--remove"], env, dir);
        Assert.True(code == 0, stderr);
        Assert.False(File.Exists(Path.Combine(share, "applications", "burgercounter.desktop")));
    }

    private static Dictionary<string, string> DesktopEntry(string text)
    {
        // Accepts a single group: the first line must be its header, and after it come only
        // comments and key=value lines. Splitting stops at the first equals sign, so Exec=run
        // --a=b keeps "run --a=b" as its value. A line without an equals sign or a repeated key
        // throws, which fails the test.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Desktop Entry]", lines[0]);
        return lines.Skip(1).Where(l => !l.StartsWith('#')).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    }

    [SkippableFact]
    public void The_Windows_package_holds_the_game_its_natives_and_data_and_a_GUI_exe_with_the_icon()
    {
        var name = $"BurgerCounter-{Version}-win-x64";
        using var zip = ZipFile.OpenRead(Package(name + ".zip"));
        // Folder entries in a zip end in a slash and have an empty Name, so this leaves only the
        // files, keyed by their full path with forward slashes.
        var files = zip.Entries.Where(e => e.Name != "").ToDictionary(e => e.FullName);
        Assert.All(files.Keys, f => Assert.StartsWith(name + "/", f));
        foreach (var f in new[] { "BurgerCounter.exe", "BurgerCounter.dll", "raylib.dll", "e_sqlite3.dll", "coreclr.dll", "hostfxr.dll",
                     "data/settings.json", "data/strings/StringJson.json", "data/tables/StageData.json" })
            Assert.True(files.ContainsKey($"{name}/{f}"), $"the Windows package lacks {f}");
        // Debug symbols and Linux libraries have no place in the Windows package.
        Assert.DoesNotContain(files.Keys, f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".so", StringComparison.Ordinal));
        Assert.Equal("Real", PatchType(files[$"{name}/data/settings.json"]));

        var exe = Read(files[$"{name}/BurgerCounter.exe"]);
        var pe = PeHeader(exe);
        // 0x8664 is the PE machine code for x64. The native library is checked for the same value
        // below, since a 64-bit x64 process cannot load a library of another kind.
        Assert.Equal(0x8664, pe.Machine);
        Assert.Equal(2, pe.Subsystem); // a window program: no console opens behind the game
        Assert.Contains(3, pe.ResourceTypes);  // icon images
        Assert.Contains(14, pe.ResourceTypes); // the icon group Explorer shows
        Assert.Equal(0x8664, PeHeader(Read(files[$"{name}/raylib.dll"])).Machine);
    }

    /// <summary>
    /// The entry's stream is read forward only, while the header checks jump to offsets, so the
    /// whole file is copied into memory.
    /// </summary>
    private static byte[] Read(ZipArchiveEntry e)
    {
        using var s = e.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Reads the few PE fields the test needs, directly from the file's bytes. A file that is not a
    /// 64-bit PE image fails an assertion here; one without a .rsrc section returns an empty set of
    /// types.
    /// </summary>
    private static (int Machine, int Subsystem, HashSet<int> ResourceTypes) PeHeader(byte[] b)
    {
        Assert.Equal("MZ", System.Text.Encoding.ASCII.GetString(b, 0, 2));
        // The four bytes at 0x3C hold the file offset of the PE signature, which differs from file
        // to file.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        Assert.Equal("PE\0\0", System.Text.Encoding.ASCII.GetString(b, pe, 4));
        // The 20-byte file header follows the 4-byte signature: machine at 4, number of sections
        // at 6, size of the optional header at 20. The optional header therefore begins at 4 + 20
        // = 24.
        int machine = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 4));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 6));
        int optSize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 20));
        int opt = pe + 24;
        Assert.Equal(0x20B, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(opt))); // PE32+
        int subsystem = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(opt + 68));
        var types = new HashSet<int>();
        for (int i = 0; i < sections; i++)
        {
            // The section table starts right after the optional header, with 40 bytes per section.
            // With an optional header of 240 bytes, section 2 is at opt + 240 + 80.
            int s = opt + optSize + 40 * i;
            if (System.Text.Encoding.ASCII.GetString(b, s, 8).TrimEnd('\0') != ".rsrc") continue;
            // This is the section's offset in the file, not its address in memory, because the
            // bytes were never loaded as an image.
            int raw = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(s + 20));
            // The root resource directory has a 16-byte header that ends in two counts, the named
            // entries and then the numbered ones.
            int named = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(raw + 12));
            int ids = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(raw + 14));
            // Entries are 8 bytes long with the named ones first, so the loop starts behind them.
            // With 1 named and 2 numbered entries it reads at raw + 24 and raw + 32, and gets the
            // numeric resource types.
            for (int k = named; k < named + ids; k++) types.Add(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(raw + 16 + 8 * k)));
        }
        return (machine, subsystem, types);
    }

    [SkippableFact]
    public void The_macOS_package_is_an_app_bundle_of_signed_arm64_code_with_its_icon_and_version()
    {
        using var zip = ZipFile.OpenRead(Package($"BurgerCounter-{Version}-osx-arm64.zip"));
        var files = zip.Entries.Where(e => e.Name != "").ToDictionary(e => e.FullName);
        const string app = "Burger Counter.app/Contents/";
        Assert.All(files.Keys, f => Assert.StartsWith(app, f));
        var plist = System.Text.Encoding.UTF8.GetString(Read(files[app + "Info.plist"]));
        Assert.Equal("BurgerCounter", PlistString(plist, "CFBundleExecutable"));
        Assert.Equal(Version, PlistString(plist, "CFBundleShortVersionString"));
        Assert.Equal("APPL", PlistString(plist, "CFBundlePackageType"));
        var icns = Read(files[app + "Resources/" + PlistString(plist, "CFBundleIconFile") + ".icns"]);
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the header is big-endian and counts the whole file, its own 8 bytes
        // included, so a truncated icon file fails here.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var kinds = new List<string>();
        // Starts behind the 8-byte file header and goes from entry to entry. An entry's length
        // includes its own 8-byte header, so one of 1000 bytes at 8 puts the next at 1008.
        for (int at = 8, length; at < icns.Length; at += length)
        {
            length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // More than 8 bytes means the loop moves forward and the entry has a first data byte
            // to look at; the second condition keeps that byte inside the file.
            Assert.True(length > 8 && at + length <= icns.Length, $"an icon entry of {length} bytes at {at}");
            kinds.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal(0x89, icns[at + 8]); // each entry is a PNG
        }
        Assert.Contains("ic09", kinds); // 512 px
        Assert.Contains("icp4", kinds); // 16 px

        // The libraries are checked along with the program because the process loads them too, and
        // they need the same CPU type and a signature.
        foreach (var f in new[] { "BurgerCounter", "libraylib.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib", "libhostfxr.dylib" })
        {
            var entry = files[app + "MacOS/" + f];
            var (cpu, signed) = MachO(Read(entry));
            Assert.True(cpu == 0x0100000C, $"{f} is not arm64 code (cpu type {cpu:x})");
            Assert.True(signed, $"{f} carries no code signature (arm64 macOS runs no unsigned code)");
        }
        // The program keeps its executable bit in the archive (Unix mode in the upper half of the attributes).
        Assert.NotEqual(0, (files[app + "MacOS/BurgerCounter"].ExternalAttributes >> 16) & 0b001_001_001);
        foreach (var f in new[] { "data/settings.json", "data/strings/StringJson.json", "data/tables/StageData.json" })
            Assert.True(files.ContainsKey(app + "MacOS/" + f), $"the app lacks {f}");
        Assert.Equal("Real", PatchType(files[app + "MacOS/data/settings.json"]));
    }

    /// <summary>The build kind a package's settings give (a release build checks the version).</summary>
    private static string? PatchType(ZipArchiveEntry settings) => (string?)JsonNode.Parse(Read(settings))!["PatchType"];

    private static string PlistString(string plist, string key)
    {
        // The string element must follow its key with nothing but white space between them. The
        // key goes into the pattern unescaped, so it has to be free of regex characters, and the
        // value comes back as written, with XML entities left as they are.
        var m = Regex.Match(plist, $@"<key>{key}</key>\s*<string>([^<]*)</string>");
        Assert.True(m.Success, $"Info.plist lacks {key}");
        return m.Groups[1].Value;
    }

    /// <summary>A thin 64-bit Mach-O file's CPU type and whether it has a code signature load command.</summary>
    private static (uint cpu, bool signed) MachO(byte[] b)
    {
        // The magic number of a 64-bit little-endian Mach-O file. A universal file begins with a
        // different one and fails here.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(b));
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4));
        int commands = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16));
        // Load commands begin right after the 32-byte header of a 64-bit file; their number was
        // read from offset 16.
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            // 0x1D is LC_CODE_SIGNATURE. Finding the command shows that a signature is present,
            // not that it is valid.
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)) == 0x1D) return (cpu, true);
            // A command starts with its type and then its full size, so adding the size leads to
            // the next one.
            at += BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
        }
        return (cpu, false);
    }

    [SkippableFact]
    public void The_server_package_runs_its_operator_commands_without_the_SDK_and_carries_its_settings_and_unit()
    {
        var pkg = Unpack(Package($"BurgerCounter.Server-{Version}-linux-x64.tar.gz"));
        var exe = Path.Combine(pkg, "BurgerCounter.Server");
        var env = NoSdk(Path.Combine(dir, "home"));
        var (code, stdout, stderr) = ProgramRun.RunFile(exe, ["--version"], env, dir);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains(Version, stdout);
        var keys = Path.Combine(dir, "keys.json");
        (code, stdout, stderr) = ProgramRun.RunFile(exe, ["keys", "new", keys], env, dir);
        Assert.True(code == 0, $"keys new: exit {code}\n{stdout}\n{stderr}");
        // The command's exit code alone is not enough: the file it wrote must parse as JSON and
        // hold a key that is not empty.
        Assert.False(string.IsNullOrEmpty((string?)JsonNode.Parse(File.ReadAllText(keys))!["OperatorKey"]));

        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(pkg, "settings.sample.json")))!.AsObject();
        foreach (var key in new[] { "Postgres", "Redis", "urls", "KnownProxies" }) Assert.True(settings.ContainsKey(key), $"the sample settings lack {key}");
        // The unit in the package must equal the repository's file, which the next test ties to
        // the deploy guide.
        Assert.Equal(File.ReadAllText(Path.Combine(ProgramRun.RepoRoot, "tools", "release", "server", "burgercounter.service")),
            File.ReadAllText(Path.Combine(pkg, "burgercounter.service")));
        Assert.True(File.Exists(Path.Combine(pkg, "data", "tables", "StageData.json")));
        Assert.Contains(Version, File.ReadAllText(Path.Combine(pkg, "README.txt")));
    }

    /// <summary>
    /// Works on the repository's own files, so it is a plain Fact that also runs where no packages
    /// were built.
    /// </summary>
    [Fact]
    public void The_packaged_systemd_unit_is_the_deploy_guide_unit_run_from_the_package()
    {
        var guide = File.ReadAllText(Path.Combine(ProgramRun.RepoRoot, "docs", "deploy.md"));
        var m = UnitBlock().Match(guide);
        Assert.True(m.Success, "docs/deploy.md has no systemd unit block");
        // The start command is the one difference allowed: the guide runs the dll through dotnet,
        // the package its own executable. Replace changes nothing when the guide's line reads
        // otherwise, and then the comparison below fails, so guide and unit have to be edited
        // together.
        var expected = m.Groups[1].Value.Replace(
            "ExecStart=/usr/bin/dotnet /opt/burgercounter/BurgerCounter.Server.dll", "ExecStart=/opt/burgercounter/BurgerCounter.Server", StringComparison.Ordinal);
        var unit = File.ReadAllText(Path.Combine(ProgramRun.RepoRoot, "tools", "release", "server", "burgercounter.service"));
        Assert.Equal(expected, unit);
        Assert.Contains("ExecStart=/opt/burgercounter/BurgerCounter.Server --settings", unit);
    }

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy match stops at the first closing
    /// fence. The group keeps the leading path comment and the final newline, so the unit file must
    /// have both.
    /// </summary>
    [GeneratedRegex(@"```ini\n(# /etc/systemd/system/burgercounter\.service\n.*?\n)```", RegexOptions.Singleline)]
    private static partial Regex UnitBlock();
}
