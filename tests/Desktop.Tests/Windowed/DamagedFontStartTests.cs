using Tilvo.Desktop.Tests.Hosting;
using Tilvo.Desktop.Tests.Text;
using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Windowed;

[Collection(WindowCollection.Name)]
public sealed class DamagedFontStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-badfont-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A truncated font used to take the process down inside the font loader, with nothing logged.
    [WindowTheory]
    [InlineData("truncated")]
    [InlineData("one byte")]
    public void A_damaged_font_override_is_reported_and_the_game_runs_on_the_next_font(string damage)
    {
        WindowTestEnvironment.Require();
        byte[] whole = SystemFont.Path is { } real ? File.ReadAllBytes(real) : TestFont.Build();
        string font = Path.Combine(_dir, "damaged.ttf");
        File.WriteAllBytes(font, damage == "one byte" ? whole[..1] : whole[..(whole.Length / 3)]);
        string data = Path.Combine(_dir, "data");

        var result = GameProcess.Run(["--frames", "3", "--data-dir", data],
            new Dictionary<string, string?> { [FontLocator.OverrideVariable] = font }, timeoutSeconds: 30);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}{result.Output}");
        string log = File.ReadAllText(Path.Combine(data, "logs", "tilvo.log"));
        Assert.Contains($"{FontLocator.OverrideVariable} names '{font}', which is not a usable font", log, StringComparison.Ordinal);
        if ((File.Exists(FontLocator.ShippedFont) ? FontLocator.ShippedFont : SystemFont.Path) is { } next)
            Assert.Contains($"Interface font: {next}", log, StringComparison.Ordinal);
    }
}
