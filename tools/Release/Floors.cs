/*
 * Scans a folder tree of native files and reduces what they require to one highest minimum
 * version, with the name of the file that sets it and a report line per finding. Both scans go in
 * ordinal path order and replace the maximum only on a strictly greater version, so the first file
 * wins a tie.
 */
namespace Tilvo.Tools.Release;

/// <summary>The oldest system the shipped native libraries accept: the highest floor among them, and whose it is.</summary>
public sealed record NativeFloor(Version? Floor, string? File, IReadOnlyList<string> Lines);

public static class Floors
{
    public static NativeFloor Glibc(string folder)
    {
        Version? max = null;
        string? owner = null;
        var lines = new List<string>();
        foreach (string file in Directory.GetFiles(folder, "*.so*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // A file with no glibc floor adds no line and cannot become the owner.
            if (Elf.GlibcFloor(File.ReadAllBytes(file)) is not { } v)
                continue;
            lines.Add($"  {Path.GetFileName(file)}: GLIBC_{v}");
            if (max is null || v > max)
                (max, owner) = (v, Path.GetFileName(file));
        }
        return new NativeFloor(max, owner, lines);
    }

    public static NativeFloor MacOS(string folder)
    {
        Version? max = null;
        string? owner = null;
        var lines = new List<string>();
        foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            if (info.Length < 4096)
                continue;
            // A universal file is weighed slice by slice. A slice that states no minimum is still
            // listed, with a question mark, but leaves the maximum alone.
            foreach (var arch in MachO.Read(File.ReadAllBytes(file)))
            {
                lines.Add($"  {Path.GetFileName(file)} ({arch.Cpu}): macOS {arch.MinimumMacOS?.ToString() ?? "?"}, {(arch.AdHoc ? "ad-hoc signed" : arch.Signed ? "signed" : "not signed")}");
                if (arch.MinimumMacOS is { } v && (max is null || v > max))
                    (max, owner) = (v, Path.GetFileName(file));
            }
        }
        return new NativeFloor(max, owner, lines);
    }
}
