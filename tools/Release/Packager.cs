/*
 * Turns a published folder into a release archive for one target. Pack builds a clean staging
 * folder named after the archive, adds the licence texts, lays out either a macOS app bundle or a
 * flat folder (with icons, menu entry and install notes for Linux), and packs the result as tar.gz
 * or zip. The layout must be complete before packing, because the archive takes whatever the stage
 * holds. On Unix hosts, Copy carries file modes into the stage and the archive takes them from
 * there.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;

namespace Tilvo.Tools.Release;

/// <summary>Lays one target's published folder out as a player unpacks it, and packs it.</summary>
public static class Packager
{
    public const string AppId = "com.oskel.tilvo";
    public const string Executable = "Tilvo";

    /// <summary>The archive's name for a target, e.g. tilvo-1.2.0-linux-x64.tar.gz.</summary>
    public static string ArchiveName(string rid, string version) => rid switch
    {
        "linux-x64" => $"tilvo-{version}-linux-x64.tar.gz",
        "win-x64" => $"tilvo-{version}-win-x64.zip",
        "osx-arm64" => $"Tilvo-{version}-macos-arm64.zip",
        "osx-x64" => $"Tilvo-{version}-macos-x64.zip",
        _ => throw new ArgumentException($"No release is made for '{rid}'.", nameof(rid)),
    };

    /// <summary>
    /// Returns the archive's path inside outDir. An unknown rid throws from ArchiveName before
    /// anything on disk is touched. The stage folder stays after packing, until a run for the same
    /// target and version clears it.
    /// </summary>
    public static string Pack(string rid, string version, string publish, string icons, string licence, string notices, string outDir)
    {
        string name = ArchiveName(rid, version);
        // Both suffixes are removed by name because .tar.gz is a double extension:
        // tilvo-1.2.0-linux-x64.tar.gz gives tilvo-1.2.0-linux-x64, the one folder a player sees
        // after unpacking.
        string top = name.Replace(".tar.gz", "", StringComparison.Ordinal).Replace(".zip", "", StringComparison.Ordinal);
        string stage = Path.Combine(outDir, "stage", top);
        // Leftovers from an earlier run would end up in the archive, and the copies below do not
        // overwrite, so they would throw on files already there.
        if (Directory.Exists(stage))
            Directory.Delete(stage, recursive: true);
        Directory.CreateDirectory(stage);
        bool windows = rid.StartsWith("win", StringComparison.Ordinal);
        string textSuffix = windows || rid.StartsWith("osx", StringComparison.Ordinal) ? ".txt" : "";
        File.Copy(licence, Path.Combine(stage, "LICENSE" + textSuffix));
        File.Copy(notices, Path.Combine(stage, "THIRD-PARTY-NOTICES" + textSuffix));

        // On macOS the published files go inside the bundle and the licence texts stay beside it.
        if (rid.StartsWith("osx", StringComparison.Ordinal))
            LayOutBundle(stage, publish, icons, version);
        else
        {
            Copy(publish, stage);
            if (!windows)
                LayOutLinux(stage, icons, top);
        }

        string archive = Path.Combine(outDir, name);
        // Delete does nothing when there is no such file. Zip needs the path free, since its
        // Create mode throws on an existing archive.
        File.Delete(archive);
        if (name.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            // These are disposed in reverse order, so gzip writes its last bytes before the file
            // under it closes.
            using var file = File.Create(archive);
            using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
            TarFile.CreateFromDirectory(stage, gzip, includeBaseDirectory: true);
        }
        else
            Zip(stage, archive);
        return archive;
    }

    private static void LayOutLinux(string stage, string icons, string top)
    {
        foreach (string png in Directory.GetFiles(icons, "tilvo-*.png"))
        {
            // tilvo-256.png gives 256 and lands in icons/hicolor/256x256/apps under the
            // application id, the name that the menu entry's Icon line looks up.
            string size = Path.GetFileNameWithoutExtension(png)["tilvo-".Length..];
            string dir = Path.Combine(stage, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            File.Copy(png, Path.Combine(dir, AppId + ".png"));
        }
        // Exec names the lower-case link that the INSTALL steps create, and Icon must stay equal
        // to AppId. A raw string takes the line endings of its source file, so CRLF is turned into
        // LF here.
        File.WriteAllText(Path.Combine(stage, AppId + ".desktop"), """
            [Desktop Entry]
            Type=Application
            Name=Tilvo
            Comment=A one-touch arcade game: tap to turn, don't fall
            Exec=tilvo
            Icon=com.oskel.tilvo
            Terminal=false
            Categories=Game;ArcadeGame;

            """.Replace("\r\n", "\n", StringComparison.Ordinal));
        // The folder name holds the version, so versions install side by side and the tilvo link
        // points to the one installed last. The glibc version and system names are fixed text, not
        // computed from Floors.Glibc.
        File.WriteAllText(Path.Combine(stage, "INSTALL"), $"""
            Tilvo for Linux (x86-64, glibc 2.35 or later: Ubuntu 22.04, Debian 12 and later)

            Play from here: ./Tilvo

            Install for one user (menu entry and icon):
              mkdir -p ~/.local/opt ~/.local/bin ~/.local/share/applications ~/.local/share/icons
              cp -r . ~/.local/opt/{top}
              ln -sf ~/.local/opt/{top}/Tilvo ~/.local/bin/tilvo
              cp {AppId}.desktop ~/.local/share/applications/
              cp -r icons/hicolor ~/.local/share/icons/

            ~/.local/bin must be on PATH for the menu entry to start the game (it is on Ubuntu and Debian once
            the folder exists and you have logged in again). To remove it, delete those four places.
            Saves stay in ~/.local/share/{AppId}.

            """.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    private static void LayOutBundle(string stage, string publish, string icons, string version)
    {
        string contents = Path.Combine(stage, "Tilvo.app", "Contents");
        Copy(publish, Path.Combine(contents, "MacOS"));
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        File.Copy(Path.Combine(icons, "tilvo.icns"), Path.Combine(contents, "Resources", "tilvo.icns"));
        // Runs after the copy because it reads the bundled files. The most demanding one sets the
        // minimum for the whole app; 11.0 applies when none states a version.
        Version floor = Floors.MacOS(Path.Combine(contents, "MacOS")).Floor ?? new Version(11, 0);
        // The encoding is given so that no byte order mark comes before the XML declaration.
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version, floor), new UTF8Encoding(false));
    }

    /// <summary>
    /// The executable and icon names must match the files LayOutBundle puts in MacOS and Resources.
    /// Only major and minor of the minimum are written.
    /// </summary>
    public static string InfoPlist(string version, Version minimumMacOS) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleDevelopmentRegion</key><string>en</string>
          <key>CFBundleDisplayName</key><string>Tilvo</string>
          <key>CFBundleExecutable</key><string>{Executable}</string>
          <key>CFBundleIconFile</key><string>tilvo.icns</string>
          <key>CFBundleIdentifier</key><string>{AppId}</string>
          <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
          <key>CFBundleName</key><string>Tilvo</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleShortVersionString</key><string>{version}</string>
          <key>CFBundleVersion</key><string>{version}</string>
          <key>LSApplicationCategoryType</key><string>public.app-category.arcade-games</string>
          <key>LSMinimumSystemVersion</key><string>{minimumMacOS.Major}.{Math.Max(minimumMacOS.Minor, 0)}</string>
          <key>NSHighResolutionCapable</key><true/>
          <key>NSHumanReadableCopyright</key><string>Copyright © 2026 Oskel</string>
        </dict>
        </plist>

        """.Replace("\r\n", "\n", StringComparison.Ordinal);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first so that each file's parent exists when it is copied; empty folders
        // are kept this way too.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Throws if the target exists. In the flat layouts the licence texts are already in
            // the stage, so a published file of the same name stops the packing.
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
        // The executable must stay one, whatever the copy it came from.
        string exe = Path.Combine(to, Executable);
        // The bits are added to those already set, so 0644 becomes 0755. Nothing happens when the
        // folder has no file of exactly this name.
        if (File.Exists(exe) && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(exe, File.GetUnixFileMode(exe) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
    }

    // Modes are written into each entry, so the executable bit survives the unzip on macOS and Linux.
    private static void Zip(string stage, string archive)
    {
        // Entry names are taken relative to the stage's parent, so they begin with the top folder,
        // as in the tar archive.
        string root = Path.GetDirectoryName(stage)!;
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        // Ordinal order puts a folder ahead of those inside it, because its path is a prefix of
        // theirs. The trailing slash marks the entry as a folder.
        foreach (string dir in Directory.GetDirectories(stage, "*", SearchOption.AllDirectories).Prepend(stage).Order(StringComparer.Ordinal))
        {
            var entry = zip.CreateEntry(Path.GetRelativePath(root, dir).Replace('\\', '/') + "/");
            entry.ExternalAttributes = (0x41ED << 16) | 0x10; // drwxr-xr-x, and the DOS folder flag
        }
        foreach (string file in Directory.GetFiles(stage, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var entry = zip.CreateEntryFromFile(file, Path.GetRelativePath(root, file).Replace('\\', '/'), CompressionLevel.SmallestSize);
            int mode = OperatingSystem.IsWindows() ? 0x1A4 : (int)File.GetUnixFileMode(file);
            // The upper 16 bits hold the Unix mode, with 0x8000 for a regular file: 0755 is 0x1ED,
            // giving 0x81ED. Windows has no Unix mode to read, so 0x1A4 (0644) is used there.
            entry.ExternalAttributes = (0x8000 | mode) << 16;
        }
    }
}
