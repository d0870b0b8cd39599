/*
 * Runs the built game with a save key setting it must reject, and checks that the error stream
 * names the variable while neither stream shows its value. Another run, with no such settings,
 * must not mention them.
 */
namespace Tilvo.Desktop.Tests.Launch;

public class SaveKeyReportTests
{
    /// <summary>
    /// Distinctive text, so a match in the output can hardly be chance.
    /// </summary>
    private const string BadPassPhrase = "not-a-pass-phrase-Q7x";
    private const string BadSalt = "salt-far-too-long-Q7x";

    // The window's run logs a rejected setting; a run without one and the save printer must not be quieter.
    [Theory]
    [InlineData("TILVO_SAVE_PASSPHRASE", BadPassPhrase, "--print-save")]
    [InlineData("TILVO_SAVE_SALT", BadSalt, "--print-save")]
    [InlineData("TILVO_SAVE_PASSPHRASE", BadPassPhrase, "--headless", "--frames", "2")]
    [InlineData("TILVO_SAVE_SALT", BadSalt, "--headless", "--frames", "2")]
    public void A_rejected_save_key_setting_is_reported_by_every_kind_of_run_without_its_value(string variable, string value, params string[] args)
    {
        using var game = new IsolatedPlayer();
        // IsolatedPlayer clears the game's variables first and applies these last, so the setting
        // reaches the process.
        game.Environment[variable] = value;

        var result = game.Run([.. args, "--data-dir", game.DataDir]);

        Assert.Contains($"{variable} is ignored", result.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain(value, result.Errors + result.Output, StringComparison.Ordinal);
        if (args[0] == "--headless")
        {
            Assert.Equal(0, result.ExitCode);
            // The report must open standard output, so the warning cannot be printed ahead of it
            // there.
            Assert.StartsWith("{\"frames\":2", result.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Nothing_is_reported_when_the_settings_are_left_alone()
    {
        using var game = new IsolatedPlayer();

        var result = game.Run("--headless", "--frames", "2", "--data-dir", game.DataDir);

        Assert.Equal(0, result.ExitCode);
        // The shared prefix covers both variables.
        Assert.DoesNotContain("TILVO_SAVE", result.Errors, StringComparison.Ordinal);
    }
}
