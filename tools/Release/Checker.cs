/*
 * Verifies a packed release by unpacking it and testing files, modes, metadata and native
 * libraries against what its platform needs. Check is the entry point: it unpacks, runs the common
 * checks, then one of the Linux, Windows or Mac sets. Each finding goes through Require, which
 * prints it and records a failure without stopping, so one run lists many problems. On Linux and
 * Mac, Report also compares the system version the libraries ask for with the one the README
 * states.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tilvo.Tools.Release;

/// <summary>
/// Checks an archive as a player gets it: unpacked afresh, it must hold what its platform needs, and its native
/// libraries must not ask for a newer system than the README promises.
/// </summary>
public sealed partial class Checker(TextWriter output)
{
    /// <summary>
    /// Only ever added to: Check does not clear it, so its result also reflects earlier calls on
    /// the same instance.
    /// </summary>
    private readonly List<string> _failures = [];

    public IReadOnlyList<string> Failures => _failures;

    /// <summary>
    /// Returns true when no failure is recorded. The folder unpackInto is deleted and created anew,
    /// so it must hold nothing worth keeping.
    /// </summary>
    public bool Check(string archive, string rid, string version, string readme, string unpackInto)
    {
        // The archive must unpack into a folder of its own name without the extension: x.tar.gz
        // into x/.
        string top = Path.GetFileName(archive).Replace(".tar.gz", "", StringComparison.Ordinal).Replace(".zip", "", StringComparison.Ordinal);
        var modes = Unpack(archive, unpackInto);
        string root = Path.Combine(unpackInto, top);
        Require(Directory.Exists(root), $"the archive unpacks into {top}/");
        // The checks below list and read files under this folder and would throw without it.
        if (!Directory.Exists(root))
            return false;

        // Text files carry .txt on Mac and Windows only, and only on Mac does the program sit
        // deeper than the archive's top folder, inside the bundle.
        bool mac = rid.StartsWith("osx", StringComparison.Ordinal), windows = rid.StartsWith("win", StringComparison.Ordinal);
        string suffix = mac || windows ? ".txt" : "";
        string app = mac ? Path.Combine(root, "Tilvo.app", "Contents", "MacOS") : root;
        CheckCommon(root, app, suffix);
        var stated = StatedFloors(File.ReadAllText(readme));
        if (rid == "linux-x64")
            CheckLinux(root, top, modes, stated.Glibc);
        else if (windows)
            CheckWindows(app, version);
        else
            CheckMac(root, top, rid, version, modes, stated.MacOS);
        return _failures.Count == 0;
    }

    /// <summary>
    /// Covers what every platform ships. Licences are looked for in the top folder and fonts beside
    /// the program, while stray PDBs and resource assemblies are searched for in the whole tree.
    /// </summary>
    private void CheckCommon(string root, string app, string suffix)
    {
        Require(NonEmpty(Path.Combine(root, "LICENSE" + suffix)), "LICENSE is there");
        string notices = Path.Combine(root, "THIRD-PARTY-NOTICES" + suffix);
        Require(NonEmpty(notices), "THIRD-PARTY-NOTICES is there");
        if (File.Exists(notices))
        {
            string text = File.ReadAllText(notices);
            foreach (string part in new[] { ".NET", "raylib", "GLFW", "System.CommandLine", "DejaVu" })
                Require(text.Contains(part, StringComparison.Ordinal), $"the notices cover {part}");
        }
        Require(NonEmpty(Path.Combine(app, "fonts", "DejaVuSans-Bold.ttf")), "the interface font ships");
        Require(NonEmpty(Path.Combine(app, "fonts", "LICENSE-DejaVu.txt")), "the font's licence ships");
        var pdbs = Directory.GetFiles(root, "*.pdb", SearchOption.AllDirectories);
        Require(pdbs.Length == 0, "no PDBs ship" + (pdbs.Length > 0 ? $" (found {pdbs.Length})" : ""));
        var satellites = Directory.GetFiles(root, "*.resources.dll", SearchOption.AllDirectories);
        Require(satellites.Length == 0, "no translation folders ship" + (satellites.Length > 0 ? $" (found {satellites.Length})" : ""));
    }

    private void CheckLinux(string root, string top, IReadOnlyDictionary<string, int> modes, Version? stated)
    {
        // 0x49 is octal 111, the execute bits of owner, group and others. Mode 755 passes; 744
        // fails, since only the owner's bit is left. The mode comes from the archive's own record,
        // so the check does not depend on the file system unpacked to.
        Require(modes.TryGetValue($"{top}/Tilvo", out int mode) && (mode & 0x49) == 0x49, "Tilvo is executable for everyone");
        string desktop = Path.Combine(root, Packager.AppId + ".desktop");
        Require(File.Exists(desktop) && File.ReadAllText(desktop).Contains($"Icon={Packager.AppId}", StringComparison.Ordinal), "the desktop entry names the icon");
        Require(NonEmpty(Path.Combine(root, "INSTALL")), "the install note is there");
        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
            Require(NonEmpty(Path.Combine(root, "icons", "hicolor", $"{size}x{size}", "apps", Packager.AppId + ".png")), $"a {size} px icon");
        Require(NonEmpty(Path.Combine(root, "libraylib.so")), "the window library ships");
        var floor = Floors.Glibc(root);
        Report("glibc", floor, stated);
    }

    private void CheckWindows(string app, string version)
    {
        string exe = Path.Combine(app, "Tilvo.exe");
        Require(File.Exists(exe), "Tilvo.exe is there");
        // Everything after this reads the program's bytes, so a missing file ends the checks here.
        if (!File.Exists(exe))
            return;
        var pe = PeResources.Read(File.ReadAllBytes(exe));
        Require(pe.Windowed, "Tilvo.exe is a windowed program (no console window)");
        Require(pe.Count(PeInfo.GroupIcon) >= 1 && pe.Count(PeInfo.Icon) >= 7, $"Tilvo.exe holds the icon ({pe.Count(PeInfo.Icon)} images)");
        string info = pe.Text(PeInfo.VersionInfo, utf16: true);
        // FileVersion has four parts: version 1.2.3 must appear there as 1.2.3.0.
        foreach (var (key, value) in new[] { ("ProductName", "Tilvo"), ("ProductVersion", version), ("FileVersion", version + ".0"), ("CompanyName", "Oskel"), ("LegalCopyright", "Copyright © 2026 Oskel") })
        {
            string found = VersionString(info, key);
            Require(found == value, $"version info has {key} '{value}'" + (found == value ? "" : $" (found '{found}')"));
        }
        string manifest = pe.Text(PeInfo.Manifest, utf16: false);
        Require(manifest.Contains("name=\"Oskel.Tilvo\"", StringComparison.Ordinal), "the manifest has the app's own name");
        Require(manifest.Contains("PerMonitorV2", StringComparison.Ordinal) && manifest.Contains("dpiAware", StringComparison.Ordinal), "the manifest declares DPI awareness");
        Require(NonEmpty(Path.Combine(app, "raylib.dll")), "the window library ships");
        output.WriteLine($"  Windows: Tilvo.exe windowed, {pe.Count(PeInfo.Icon)} icon images, version {version}; floor Windows 10 x64 (the runtime's)");
    }

    private void CheckMac(string root, string top, string rid, string version, IReadOnlyDictionary<string, int> modes, Version? stated)
    {
        string contents = Path.Combine(root, "Tilvo.app", "Contents");
        string plist = Path.Combine(contents, "Info.plist");
        Require(File.Exists(plist), "Info.plist is there");
        if (!File.Exists(plist))
            return;
        var keys = PlistStrings(plist);
        // A missing key reads as an empty string, so the comparisons below report a failure where
        // a lookup would throw.
        string Key(string k) => keys.TryGetValue(k, out var v) ? v : "";
        Require(Key("CFBundleIdentifier") == Packager.AppId, $"the bundle identifier is {Packager.AppId}");
        Require(Key("CFBundleShortVersionString") == version && Key("CFBundleVersion") == version, $"the bundle version is {version}");
        Require(Key("CFBundlePackageType") == "APPL", "the bundle is an application");
        string exe = Path.Combine(contents, "MacOS", Key("CFBundleExecutable"));
        // The length is tested too, because an empty name makes the path that of the MacOS folder
        // itself.
        Require(Key("CFBundleExecutable").Length > 0 && File.Exists(exe), "the bundle's executable is there");
        Require(modes.TryGetValue($"{top}/Tilvo.app/Contents/MacOS/{Key("CFBundleExecutable")}", out int mode) && (mode & 0x49) == 0x49, "the executable keeps its executable bit");
        string icns = Path.Combine(contents, "Resources", Key("CFBundleIconFile"));
        Require(File.Exists(icns) && File.ReadAllBytes(icns).AsSpan(0, 4).SequenceEqual("icns"u8), "the bundle's icon is an .icns");

        string cpu = rid == "osx-arm64" ? "arm64" : "x86_64";
        if (File.Exists(exe))
        {
            var arch = MachO.Read(File.ReadAllBytes(exe));
            // Exactly one architecture is accepted, so a universal program fails; the window
            // library below may hold several as long as the wanted one is among them.
            Require(arch.Count == 1 && arch[0].Cpu == cpu, $"the executable is for {cpu}");
            Require(arch.Count == 1 && arch[0].AdHoc, "the executable is ad-hoc signed");
        }
        string raylib = Path.Combine(contents, "MacOS", "libraylib.dylib");
        Require(File.Exists(raylib) && MachO.Read(File.ReadAllBytes(raylib)).Any(a => a.Cpu == cpu), $"the window library ships for {cpu}");
        // An Apple silicon Mac loads no code without a signature; an ad-hoc one is enough.
        if (cpu == "arm64")
        {
            // Looks at each file directly in the folder. MachO.Read gives an empty list for files
            // of another kind, so fonts or text files need no signature.
            foreach (string file in Directory.GetFiles(Path.Combine(contents, "MacOS")))
            {
                foreach (var arch in MachO.Read(File.ReadAllBytes(file)))
                    Require(arch.Signed, $"{Path.GetFileName(file)} is signed");
            }
        }
        var floor = Floors.MacOS(Path.Combine(contents, "MacOS"));
        Report("macOS", floor, stated);
        // Compared only when a floor was found and the declared version parses. With libraries at
        // 15.0, a declared 15.0 passes and 14.0 fails, as the system would start the program where
        // its libraries cannot load.
        if (floor.Floor is { } f && Version.TryParse(Key("LSMinimumSystemVersion"), out var declared))
            Require(declared >= f, $"Info.plist asks for macOS {declared}, at least the libraries' {f}");
    }

    // In the version block a key ends in a NUL and padding to four bytes, then its value runs to the next NUL.
    private static string VersionString(string info, string key)
    {
        // The NUL is part of the search, so a key that merely begins with the wanted text does not
        // match. In "ProductName\0\0Tilvo\0" the scan skips both NULs and returns "Tilvo"; a
        // missing key or end gives an empty string.
        int at = info.IndexOf(key + "\0", StringComparison.Ordinal);
        if (at < 0)
            return "";
        int start = at + key.Length;
        while (start < info.Length && info[start] == '\0')
            start++;
        int end = info.IndexOf('\0', start);
        return end < 0 ? "" : info[start..end];
    }

    /// <summary>
    /// Fails if either version is unknown or the libraries need more than the README promises. With
    /// 2.35 stated, a found 2.38 fails, 2.35 passes, and 2.31 passes with a note that the promise
    /// could be widened.
    /// </summary>
    private void Report(string what, NativeFloor floor, Version? stated)
    {
        output.WriteLine($"  {what} floor: {floor.Floor?.ToString() ?? "none found"} ({floor.File ?? "-"}); the README states {stated?.ToString() ?? "nothing"}");
        foreach (string line in floor.Lines)
            output.WriteLine("  " + line);
        Require(stated is not null, $"the README states a {what} floor");
        Require(floor.Floor is not null, $"a {what} floor was found in the libraries");
        if (floor.Floor is { } found && stated is { } s)
        {
            Require(found <= s, $"the {what} floor has not risen above the README's {s} (found {found} in {floor.File})");
            if (found < s)
                output.WriteLine($"  note: the {what} floor fell to {found}; the README could say so");
        }
    }

    /// <summary>The glibc and macOS versions the README's Play part names as the oldest supported.</summary>
    public static (Version? Glibc, Version? MacOS) StatedFloors(string readme)
    {
        // Without a "## Play" heading the whole text is searched. With one, the part runs to the
        // end of the text, later headings included, and the first match of each pattern counts.
        int play = readme.IndexOf("## Play", StringComparison.Ordinal);
        string part = play >= 0 ? readme[play..] : readme;
        var glibc = GlibcPattern().Match(part);
        var mac = MacPattern().Match(part);
        return (glibc.Success ? Version.Parse(glibc.Groups[1].Value) : null, mac.Success ? Version.Parse(mac.Groups[1].Value) : null);
    }

    /// <summary>
    /// Two numbers are required and only those are taken: "glibc 2" does not match, and "glibc
    /// 2.35.1" yields 2.35.
    /// </summary>
    [GeneratedRegex(@"glibc (\d+\.\d+)")]
    private static partial Regex GlibcPattern();

    [GeneratedRegex(@"macOS (\d+\.\d+)")]
    private static partial Regex MacPattern();

    /// <summary>
    /// Reads the top-level dict, where each key element is followed by its value, hence the steps
    /// of two. Values are taken as their text, so an element without text, such as true, gives an
    /// empty string. A repeated key keeps its last value.
    /// </summary>
    private static Dictionary<string, string> PlistStrings(string path)
    {
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            if (dict[i].Name == "key")
                keys[dict[i].Value] = dict[i + 1].Value;
        }
        return keys;
    }

    // Unpacks into an empty folder and returns each entry's mode as the archive records it.
    private static Dictionary<string, int> Unpack(string archive, string into)
    {
        // Leftovers from an earlier run could otherwise pass for files of this archive.
        if (Directory.Exists(into))
            Directory.Delete(into, recursive: true);
        Directory.CreateDirectory(into);
        var modes = new Dictionary<string, int>(StringComparer.Ordinal);
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            // The decompressed stream can only be read forwards, so the archive is opened twice:
            // here for the modes, then again to extract.
            using (var reader = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress)))
            {
                // Names are brought to one form, "./x/Tilvo" to "x/Tilvo" and "x/" to "x", to
                // match the keys the platform checks look up.
                while (reader.GetNextEntry() is { } entry)
                    modes[entry.Name.TrimStart('.', '/').TrimEnd('/')] = (int)entry.Mode;
            }
            using var again = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
            TarFile.ExtractToDirectory(again, into, overwriteFiles: false);
        }
        else
        {
            using var zip = ZipFile.OpenRead(archive);
            // A zip entry made with Unix attributes keeps its mode in the upper 16 bits. The mask
            // drops the file type and leaves the permissions: 0x81ED becomes 0x1ED, octal 755.
            foreach (var entry in zip.Entries)
                modes[entry.FullName.TrimEnd('/')] = (entry.ExternalAttributes >> 16) & 0xFFF;
            zip.ExtractToDirectory(into);
        }
        return modes;
    }

    private static bool NonEmpty(string path) => File.Exists(path) && new FileInfo(path).Length > 0;

    /// <summary>
    /// Records a failure and carries on, so a caller whose next step depends on the condition must
    /// test it again itself.
    /// </summary>
    private void Require(bool ok, string what)
    {
        if (!ok)
            _failures.Add(what);
        output.WriteLine($"  {(ok ? "ok" : "FAILED")}: {what}");
    }
}
