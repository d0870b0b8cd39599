using Tilvo.Desktop.Tests.Hosting;
using Tilvo.Desktop.Tests.Text;
using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Windowed;

[Collection(WindowCollection.Name)]
public sealed class DamagedFontStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-badfont-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A truncated font used to take the process down inside the font loader, with nothing logged. The game's own
    // font comes first, so it is the one damaged here, in a copy of the game; the override is the next in the chain.
    [WindowTheory]
    [InlineData("truncated")]
    [InlineData("one byte")]
    public void A_damaged_font_is_reported_and_the_game_runs_on_the_next_font(string damage)
    {
        WindowTestEnvironment.Require();
        string game = GameProcess.CopyOfTheGame(Path.Combine(_dir, "game"));
        Directory.CreateDirectory(Path.Combine(game, "fonts"));
        byte[] whole = SystemFont.Path is { } real ? File.ReadAllBytes(real) : TestFont.Build();
        string shipped = Path.Combine(game, "fonts", Path.GetFileName(FontLocator.ShippedFont));
        File.WriteAllBytes(shipped, damage == "one byte" ? whole[..1] : whole[..(whole.Length / 3)]);
        string next = Path.Combine(_dir, "next.ttf");
        File.WriteAllBytes(next, whole);
        string data = Path.Combine(_dir, "data");

        var result = GameProcess.Run(["--frames", "3", "--data-dir", data],
            new Dictionary<string, string?> { [FontLocator.OverrideVariable] = next }, timeoutSeconds: 30, gameFolder: game);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}{result.Output}");
        string log = File.ReadAllText(Path.Combine(data, "logs", "tilvo.log"));
        Assert.Contains($"The game's own font '{shipped}' is not usable", log, StringComparison.Ordinal);
        Assert.Contains($"Interface font: {next}", log, StringComparison.Ordinal);
    }
}
