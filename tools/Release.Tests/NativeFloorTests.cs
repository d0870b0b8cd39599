namespace Tilvo.Tools.Release.Tests;

/// <summary>
/// The readers run on the window library's own files, as restored for the build: the floors the release compares with
/// the README come from exactly these bytes.
/// </summary>
public sealed class NativeFloorTests
{
    private static readonly string Packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    private static string Native(string rid, string file) => Path.Combine(Packages, "raylib-cs", "7.0.2", "runtimes", rid, "native", file);

    [Fact]
    public void The_linux_library_asks_for_glibc_2_35()
    {
        Assert.Equal(new Version(2, 35), Elf.GlibcFloor(File.ReadAllBytes(Native("linux-x64", "libraylib.so"))));
    }

    [Theory]
    [InlineData("osx-arm64", "arm64", true)]
    [InlineData("osx-x64", "x86_64", false)]
    public void The_mac_libraries_name_their_processor_their_floor_and_their_signature(string rid, string cpu, bool signed)
    {
        var arch = Assert.Single(MachO.Read(File.ReadAllBytes(Native(rid, "libraylib.dylib"))));

        Assert.Equal(new MachOInfo(cpu, new Version(15, 0), signed, AdHoc: signed), arch);
    }

    [Fact]
    public void Files_of_another_kind_have_no_floor()
    {
        byte[] dll = File.ReadAllBytes(Native("win-x64", "raylib.dll"));

        Assert.Null(Elf.GlibcFloor(dll));
        Assert.Empty(MachO.Read(dll));
        Assert.Empty(MachO.Read(File.ReadAllBytes(Native("linux-x64", "libraylib.so"))));
    }
}
