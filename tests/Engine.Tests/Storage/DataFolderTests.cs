using Tilvo.Engine.Storage;
using static Tilvo.Engine.Storage.DataFolder;

namespace Tilvo.Engine.Tests.Storage;

public class DataFolderTests
{
    private const string Home = "/home/player";
    private const string AppData = "/roaming";
    private const string App = "com.example.tilvo";

    [Theory]
    [InlineData(HostKind.Linux, null, null, null, "/home/player/.local/share/com.example.tilvo")]
    [InlineData(HostKind.Linux, null, null, "/xdg", "/xdg/com.example.tilvo")]
    [InlineData(HostKind.Linux, null, null, "relative/xdg", "/home/player/.local/share/com.example.tilvo")]
    [InlineData(HostKind.Linux, null, null, " ", "/home/player/.local/share/com.example.tilvo")]
    [InlineData(HostKind.Windows, null, null, "/xdg", "/roaming/com.example.tilvo")]
    [InlineData(HostKind.MacOS, null, null, "/xdg", "/home/player/Library/Application Support/com.example.tilvo")]
    [InlineData(HostKind.Linux, null, "/from-env", "/xdg", "/from-env")]
    [InlineData(HostKind.Windows, null, "/from-env", null, "/from-env")]
    [InlineData(HostKind.Linux, "/explicit", "/from-env", "/xdg", "/explicit")]
    [InlineData(HostKind.MacOS, "  ", "/from-env", null, "/from-env")]
    [InlineData(HostKind.Linux, "/explicit/../other/", null, null, "/other/")]
    internal void Resolves_in_order_explicit_then_environment_then_platform(
        HostKind host, string? explicitFolder, string? overrideVariable, string? xdg, string expected)
    {
        string? Environment(string name) => name switch
        {
            OverrideVariable => overrideVariable,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        Assert.Equal(expected, Resolve(App, explicitFolder, Environment, host, Home, AppData));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a\0b")]
    public void Identifiers_that_cannot_name_one_folder_are_refused(string id) =>
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(id, "/explicit"));

    [Fact]
    public void The_public_form_gives_a_full_path()
    {
        Assert.True(Path.IsPathFullyQualified(DataFolder.Resolve(App, null)));
        Assert.Equal(Path.GetFullPath("relative-data"), DataFolder.Resolve(App, "relative-data"));
    }
}
