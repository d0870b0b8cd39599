using System.Numerics;
using Tilvo.Engine.UI;
using Tilvo.Platform.Screens;
using static Tilvo.Platform.Screens.ScreenKit;
using static Tilvo.Platform.Social.SocialScreenKit;

namespace Tilvo.Platform.Social;

/// <summary>
/// The platform's leaderboard screen: for each leaderboard the player has played, its name and its standings, each
/// player once with rank, name and best score; the local player's row is marked and dated. Its close button is
/// focused: Enter or Escape closes it.
/// </summary>
public sealed class LeaderboardScreen : ModalScreen
{
    public const int RowCount = 12;
    private const float RowHeight = 84;
    private const float FirstRowY = -340;

    private readonly Text[] _left = new Text[RowCount];
    private readonly Text[] _value = new Text[RowCount];
    private readonly Text[] _date = new Text[RowCount];
    private Text _player = null!;
    private Text _empty = null!;

    /// <summary>Fills the screen from what the platform holds now and opens it.</summary>
    public void Show(SocialPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        _player.Value = PlayerLine(platform.LocalUser);
        int row = 0;
        foreach (var board in platform.Leaderboards())
        {
            // A heading and at least one score must fit.
            if (row + 2 > RowCount)
                break;
            Fill(row++, platform.LeaderboardTitle(board), "", "", Style.Heading);
            foreach (var score in platform.Standings(board))
            {
                if (row == RowCount)
                    break;
                bool mine = score.UserId == platform.LocalUser.Id;
                string who = score.Rank + ".  " + score.UserName + (mine ? " (you)" : "");
                Fill(row++, who, score.FormattedValue, mine ? Date(score.Date) : "", mine ? Style.Mine : Style.Other);
            }
        }
        _empty.SceneObject.SetActive(row == 0);
        for (; row < RowCount; row++)
            Fill(row, "", "", "", Style.Other);
        Open();
    }

    private enum Style { Heading, Mine, Other }

    protected override void Build()
    {
        var sheet = Sheet(SceneObject, "Leaderboard", SpriteShape.Trophy, out _player, Close);
        MainButton = sheet.Find("Close")!.GetComponent<Button>();
        for (int i = 0; i < RowCount; i++)
        {
            var y = new Vector2(0, FirstRowY - i * RowHeight);
            _left[i] = Label(sheet, "Row" + i, "", 40, Ink, Top, new Vector2(SheetWidth - 120, RowHeight), y, TextAlignment.Left);
            _value[i] = Label(sheet, "Value" + i, "", 44, Ink, Top, new Vector2(SheetWidth - 520, RowHeight), y + new Vector2(-80, 0), TextAlignment.Right);
            _date[i] = Label(sheet, "Date" + i, "", 36, Muted, Top, new Vector2(SheetWidth - 120, RowHeight), y, TextAlignment.Right);
        }
        _empty = Label(sheet, "Empty", "No scores yet.", 44, Muted, Center, new Vector2(SheetWidth - 120, 120));
    }

    protected override void OnPrimary() => Close();

    private void Fill(int row, string left, string value, string date, Style style)
    {
        _left[row].Value = left;
        _left[row].Color = style == Style.Other ? Ink : Accent;
        _left[row].FontSize = style == Style.Heading ? 44 : 40;
        _value[row].Value = value;
        _value[row].Color = style == Style.Mine ? Accent : Ink;
        _date[row].Value = date;
    }
}
