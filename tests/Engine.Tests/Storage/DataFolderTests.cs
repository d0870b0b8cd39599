/*
 * Checks how DataFolder.Resolve chooses the data folder and when it refuses to give one. Most
 * tests call the long form, which takes the variable lookup, the host kind, the account's home
 * folder and the application-data folder as arguments, so results don't depend on the machine's
 * own settings. Variables builds that lookup and Expand turns the short paths of the cases into
 * real ones below _root. xUnit makes a new instance for each case, so the constructor and Dispose
 * give every case its own folder tree.
 */
using Tilvo.Engine.Storage;
using static Tilvo.Engine.Storage.DataFolder;

namespace Tilvo.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private const string AppData = "/roaming";
    private const string App = "com.example.tilvo";

    // Paths in the cases are written with these stand-ins: ~ an existing home folder, ~missing a folder that
    // does not exist, ~file a plain file.
    private readonly string _root = Directory.CreateTempSubdirectory("tilvo-datafolder-").FullName;

    /// <summary>
    /// Creates what ~ and ~file stand for; "missing" must stay uncreated, since cases rely on its
    /// absence.
    /// </summary>
    public DataFolderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "home"));
        File.WriteAllText(Path.Combine(_root, "file"), "");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Blank values count as unset: "  " as explicit folder gives way to /from-env. A relative
    /// XDG_DATA_HOME is passed over in favour of the home folder, and XDG_DATA_HOME has no effect
    /// on Windows or macOS. An explicit path is normalised but keeps its trailing separator, so
    /// /explicit/../other/ becomes /other/.
    /// </summary>
    [Theory]
    [InlineData(HostKind.Linux, null, null, null, "~", "~/.local/share/com.example.tilvo")]
    [InlineData(HostKind.Linux, null, null, "/xdg", "~", "/xdg/com.example.tilvo")]
    [InlineData(HostKind.Linux, null, null, "relative/xdg", "~", "~/.local/share/com.example.tilvo")]
    [InlineData(HostKind.Linux, null, null, " ", "~", "~/.local/share/com.example.tilvo")]
    [InlineData(HostKind.Windows, null, null, "/xdg", "~", "/roaming/com.example.tilvo")]
    [InlineData(HostKind.MacOS, null, null, "/xdg", "~", "~/Library/Application Support/com.example.tilvo")]
    [InlineData(HostKind.Linux, null, "/from-env", "/xdg", "~", "/from-env")]
    [InlineData(HostKind.Windows, null, "/from-env", null, "~", "/from-env")]
    [InlineData(HostKind.Linux, "/explicit", "/from-env", "/xdg", "~", "/explicit")]
    [InlineData(HostKind.MacOS, "  ", "/from-env", null, "~", "/from-env")]
    [InlineData(HostKind.Linux, "/explicit/../other/", null, null, "~", "/other/")]
    // A folder the user names stands without any home; an absolute data home needs none either.
    [InlineData(HostKind.Linux, "/explicit", null, null, "relative", "/explicit")]
    [InlineData(HostKind.Linux, null, "/from-env", null, null, "/from-env")]
    [InlineData(HostKind.Linux, null, null, "/xdg", "~missing", "/xdg/com.example.tilvo")]
    internal void Resolves_in_order_explicit_then_environment_then_platform(
        HostKind host, string? explicitFolder, string? overrideVariable, string? xdg, string? home, string expected)
    {
        // The account lookup answers "" here, so a home folder can come only from HOME.
        string found = Resolve(App, explicitFolder, Variables(overrideVariable, xdg, home), host, () => "", AppData);

        Assert.Equal(Expand(expected), found);
    }

    // HOME as set, then what the account database answers when HOME is unset or empty.
    [Theory]
    [InlineData(HostKind.Linux, null, "~", "~/.local/share/com.example.tilvo")]
    [InlineData(HostKind.Linux, "", "~", "~/.local/share/com.example.tilvo")]
    [InlineData(HostKind.MacOS, null, "~", "~/Library/Application Support/com.example.tilvo")]
    [InlineData(HostKind.Linux, "~", "/elsewhere", "~/.local/share/com.example.tilvo")]
    internal void Without_HOME_the_accounts_home_folder_is_used(HostKind host, string? home, string account, string expected)
    {
        // The last case gives both a usable HOME and a different account folder; the result below
        // ~ shows that HOME wins.
        string found = Resolve(App, null, Variables(null, null, home), host, () => Expand(account), AppData);

        Assert.Equal(Expand(expected), found);
    }

    /// <summary>
    /// A HOME that is set but unusable is an error even when the account's home is good:
    /// "relative/home" with account "~" throws rather than falling back. The account is asked only
    /// when HOME is null or empty, and its answer must pass the same checks.
    /// </summary>
    [Theory]
    [InlineData(HostKind.Linux, null, "", null, "HOME is not set")]
    [InlineData(HostKind.Linux, "", "", null, "HOME is not set")]
    [InlineData(HostKind.Linux, "relative/home", "~", null, "'relative/home') is not an absolute path")]
    [InlineData(HostKind.Linux, ".", "~", null, "is not an absolute path")]
    [InlineData(HostKind.Linux, "~missing", "~", null, "is not an existing folder")]
    [InlineData(HostKind.Linux, "~file", "~", null, "is not an existing folder")]
    [InlineData(HostKind.Linux, "relative/home", "~", "relative/xdg", "is not an absolute path")]
    [InlineData(HostKind.Linux, null, "relative", null, "the account's home folder ('relative') is not an absolute path")]
    [InlineData(HostKind.Linux, null, "~missing", null, "is not an existing folder")]
    [InlineData(HostKind.MacOS, "relative/home", "~", null, "is not an absolute path")]
    [InlineData(HostKind.MacOS, null, "", null, "HOME is not set")]
    internal void A_home_that_is_unset_relative_or_missing_gives_no_folder_instead_of_one_below_the_working_directory(
        HostKind host, string? home, string account, string? xdg, string reason)
    {
        var e = Assert.Throws<DataFolderException>(() =>
            Resolve(App, null, Variables(null, xdg, home), host, () => Expand(account), AppData));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// HOME is valid in this test, so the exception shows that Windows does not fall back to it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("roaming")]
    public void Windows_without_an_absolute_application_data_folder_gives_no_folder(string appData)
    {
        var e = Assert.Throws<DataFolderException>(() =>
            Resolve(App, null, Variables(null, null, Expand("~")), HostKind.Windows, () => "", appData));

        Assert.Contains("application-data", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The explicit folder is usable, so only the identifier can cause the exception: it is checked
    /// even when the result would not contain it.
    /// </summary>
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
        // This form reads the real environment, so only the shape of the path can be asserted. A
        // relative explicit folder, unlike a relative HOME, is accepted and taken from the working
        // directory.
        Assert.True(Path.IsPathFullyQualified(DataFolder.Resolve(App, null)));
        Assert.Equal(Path.GetFullPath("relative-data"), DataFolder.Resolve(App, "relative-data"));
    }

    /// <summary>
    /// A null home stays null, meaning unset, while "" passes through Expand unchanged and means
    /// set but empty. Other names read as unset.
    /// </summary>
    private Func<string, string?> Variables(string? overrideVariable, string? xdg, string? home) => name => name switch
    {
        OverrideVariable => overrideVariable,
        "XDG_DATA_HOME" => xdg,
        "HOME" => home is null ? null : Expand(home),
        _ => null,
    };

    /// <summary>
    /// The longer prefixes must be tested first, or "~missing" would become "homemissing" below
    /// _root. The rest is appended with + because it starts with a slash, and Path.Combine would
    /// take it as a rooted path and drop _root.
    /// </summary>
    private string Expand(string path) =>
        path.StartsWith("~missing", StringComparison.Ordinal) ? Path.Combine(_root, "missing") + path["~missing".Length..]
        : path.StartsWith("~file", StringComparison.Ordinal) ? Path.Combine(_root, "file") + path["~file".Length..]
        : path.StartsWith('~') ? Path.Combine(_root, "home") + path[1..]
        : path;
}
