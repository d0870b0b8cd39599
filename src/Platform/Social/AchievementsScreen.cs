/*
 * Shows a snapshot of the player's achievements in a fixed pool of rows. ModalScreen.Create runs
 * Build once to make the rows and fill the component arrays, so Show must only be called on a
 * screen made that way. SocialPlatform keeps one instance and calls Show for each opening, which
 * rewrites the rows from the platform's current data and then opens the screen. Progress made
 * while it is open appears at the next Show.
 */
using System.Globalization;
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using Tilvo.Platform.Screens;
using static Tilvo.Platform.Screens.ScreenKit;
using static Tilvo.Platform.Social.SocialScreenKit;

namespace Tilvo.Platform.Social;

/// <summary>
/// The platform's achievements screen: each of the game's achievements with its title, description and whether it
/// is unlocked (with the date) or locked (with the progress made). Its close button is focused: Enter or Escape closes it.
/// </summary>
public sealed class AchievementsScreen : ModalScreen
{
    /// <summary>
    /// There is no scrolling: Show lists the first seven achievements, described ones before those
    /// only reported, and leaves out the rest.
    /// </summary>
    public const int RowCount = 7;
    private const float RowHeight = 160;
    /// <summary>
    /// Offset from the sheet's top edge with y up, so lower rows are more negative: row 0 is at
    /// -330, row 6 at -330 - 6 * 160 = -1290.
    /// </summary>
    private const float FirstRowY = -330;

    private readonly Image[] _icon = new Image[RowCount];
    private readonly Text[] _title = new Text[RowCount];
    private readonly Text[] _description = new Text[RowCount];
    private readonly Text[] _status = new Text[RowCount];
    private readonly SceneObject[] _rows = new SceneObject[RowCount];
    private Text _player = null!;
    private Text _empty = null!;

    public void Show(SocialPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        _player.Value = PlayerLine(platform.LocalUser);
        var progress = platform.Achievements();
        int shown = Math.Min(RowCount, progress.Count);
        for (int i = 0; i < RowCount; i++)
        {
            _rows[i].SetActive(i < shown);
            if (i >= shown)
                continue;
            var p = progress[i];
            // Null for an achievement that was reported but never described; its id then serves as
            // the title.
            var description = platform.DescriptionOf(p.Id);
            _title[i].Value = description?.Title ?? p.Id;
            _description[i].Value = description?.Description ?? "";
            _icon[i].Color = p.Unlocked ? Gold : Locked;
            // Unlocked means UnlockedAt is set, so reading its value here cannot fail. A locked
            // one at 42.4 percent reads "Locked" above "42 %"; at zero the second line is left
            // out.
            _status[i].Value = p.Unlocked
                ? "Unlocked\n" + Date(p.UnlockedAt!.Value)
                : p.PercentCompleted > 0 ? "Locked\n" + p.PercentCompleted.ToString("0", CultureInfo.InvariantCulture) + " %" : "Locked";
            _status[i].Color = p.Unlocked ? Accent : Muted;
        }
        _empty.SceneObject.SetActive(shown == 0);
        Open();
    }

    protected override void Build()
    {
        var sheet = Sheet(SceneObject, "Achievements", SpriteShape.Star, out _player, Close);
        // Relies on the sheet having a child named "Close" that carries a button.
        MainButton = sheet.Find("Close")!.GetComponent<Button>();
        for (int i = 0; i < RowCount; i++)
        {
            var row = sheet.CreateChild("Row" + i);
            Place(row, Top, new Vector2(SheetWidth - 100, RowHeight - 16), new Vector2(0, FirstRowY - i * RowHeight));
            _rows[i] = row;
            // Placed by their left (or, for the status, right) edge in the row.
            _icon[i] = Icon(row, "Icon", SpriteShape.Trophy, Locked, new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(16, 0));
            _title[i] = Label(row, "Title", "", 42, Ink, new Vector2(0, 0.5f), new Vector2(490, 60), new Vector2(140, 26), TextAlignment.Left);
            _description[i] = Label(row, "Description", "", 28, Muted, new Vector2(0, 0.5f), new Vector2(490, 50), new Vector2(140, -30), TextAlignment.Left);
            _status[i] = Label(row, "Status", "", 30, Muted, new Vector2(1, 0.5f), new Vector2(200, 100), new Vector2(-10, 0), TextAlignment.Right);
        }
        _empty = Label(sheet, "Empty", "This game has no achievements.", 44, Muted, Center, new Vector2(SheetWidth - 120, 120));
    }

    /// <summary>
    /// Reached when Enter finds no button to focus; the base method would do nothing.
    /// </summary>
    protected override void OnPrimary() => Close();
}
