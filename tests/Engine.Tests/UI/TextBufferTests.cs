/*
 * Checks that a Text shows whatever was set last, whether by Value, SetNumber or SetCharacters,
 * and that its shadow and outline follow it. Each test starts from Loaded, changes the text and
 * rebuilds the draw list without stepping another frame, so changes must show up on the next
 * build. The characters are read from the commands' TextSpan, which serves strings and number
 * buffers alike.
 */
using System.Numerics;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class TextBufferTests
{
    /// <summary>
    /// The text is the scene's only graphic, so the draw list holds nothing but its own commands
    /// and tests can index them directly.
    /// </summary>
    private static (UiFixture, Text) Loaded()
    {
        var f = new UiFixture();
        var obj = f.Root.CreateChild("score");
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(400, 100), new Vector2(0, -100), new Vector2(0.5f, 1));
        var text = obj.AddComponent<Text>();
        text.Value = "SCORE";
        f.Load();
        return (f, text);
    }

    /// <summary>
    /// Takes the last command because a shadow, when there is one, is drawn before the letters. The
    /// list must not be empty, or the index throws.
    /// </summary>
    private static string Drawn(UiFixture f) => new(f.Ui.BuildDrawList().Commands[^1].TextSpan);

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(1234567L, "1234567")]
    [InlineData(-42L, "-42")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void A_number_is_drawn_and_read_as_a_plain_decimal(long value, string shown)
    {
        var (f, text) = Loaded();
        text.SetNumber(value);
        Assert.Equal(shown, Drawn(f));
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void Changing_numbers_and_characters_allocate_nothing_once_the_buffer_is_long_enough()
    {
        var (f, text) = Loaded();
        // Five digits, more than the loop below needs: its largest number is 199 * 10 = 1990.
        // Together with the build that follows, this lets storage grow before measuring begins.
        text.SetNumber(99999);
        f.Ui.BuildDrawList();
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                text.SetNumber(i * 10);
                f.Ui.BuildDrawList();
            }
            text.SetCharacters("05:07:09");
            f.Ui.BuildDrawList();
        });
        Assert.Equal(0, allocated);
        Assert.Equal("05:07:09", Drawn(f));
    }

    [Fact]
    public void Setting_the_value_again_shows_the_string_and_an_empty_buffer_draws_nothing()
    {
        var (f, text) = Loaded();
        text.SetNumber(7);
        text.Value = "BEST";
        Assert.Equal("BEST", Drawn(f));
        // Once a string is set again, the command hands out that same string object and not
        // characters left from the number 7.
        Assert.Same(text.Value, f.Ui.BuildDrawList().Commands[^1].Text);
        text.SetCharacters("");
        Assert.Empty(f.Ui.BuildDrawList().Commands.ToArray());
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void A_shadow_is_drawn_first_offset_down_and_faded_with_the_text()
    {
        var (f, text) = Loaded();
        text.ShadowColor = new Color(0, 0, 0, 0.5f);
        text.ShadowOffset = new Vector2(4, 10);
        text.Color = new Color(1, 1, 1, 0.5f);
        var commands = f.Ui.BuildDrawList().Commands.ToArray();

        Assert.Equal(2, commands.Length);
        // The draw list counts y downwards, so adding 10 moves the shadow down. Its alpha is its
        // own times the text's: 0.5 * 0.5 = 0.25.
        Assert.Equal(commands[1].Rect with { X = commands[1].Rect.X + 4, Y = commands[1].Rect.Y + 10 }, commands[0].Rect);
        Assert.Equal(0.25f, commands[0].Color.A, 4);
        Assert.Equal("SCORE", new string(commands[0].TextSpan));
    }

    // A rim made of a separate text would keep the first number while the score counts on.
    [Fact]
    public void An_outline_goes_with_the_letters_at_its_width_follows_every_new_number_and_fades_with_the_text()
    {
        var (f, text) = Loaded();
        text.ShadowColor = new Color(0, 0, 0, 0.5f);
        text.OutlineColor = new Color(0, 0, 1, 1);
        text.OutlineWidth = 6;
        text.Color = new Color(1, 1, 1, 0.5f);
        text.SetNumber(120);
        var commands = f.Ui.BuildDrawList().Commands.ToArray();

        Assert.Equal(2, commands.Length);
        var (shadow, letters) = (commands[0], commands[1]);
        Assert.Equal((0f, 0f, 0.25f), (shadow.Color.R, shadow.Color.B, shadow.Color.A));
        // The shadow must carry no outline of its own; the rim belongs to the letters' command,
        // where its alpha is 1 * 0.5 = 0.5.
        Assert.Equal(0f, shadow.OutlineColor.A);
        Assert.Equal(new Color(0, 0, 1, 0.5f), letters.OutlineColor);
        Assert.Equal(new Color(1, 1, 1, 0.5f), letters.Color);
        // The fixture's view is at reference scale, so the width is the text's own.
        Assert.Equal(6f, letters.LineWidth, 3);
        Assert.All(commands, c => Assert.Equal("120", new string(c.TextSpan)));

        text.SetNumber(130);
        Assert.All(f.Ui.BuildDrawList().Commands.ToArray(), c => Assert.Equal("130", new string(c.TextSpan)));
        // Zero width switches the outline off even though its colour is still set; a negative
        // width is refused.
        text.OutlineWidth = 0;
        Assert.Equal(0f, f.Ui.BuildDrawList().Commands[^1].OutlineColor.A);
        Assert.Throws<ArgumentOutOfRangeException>(() => text.OutlineWidth = -1);
    }
}
