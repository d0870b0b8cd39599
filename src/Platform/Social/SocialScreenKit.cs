/*
 * Builds the common sheet for the social screens and formats the text they show. Sheet adds a
 * backdrop and a centred panel to the caller's screen, then hangs everything else off that panel,
 * which it returns for further content.
 */
using System.Globalization;
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using static Tilvo.Platform.Screens.ScreenKit;

namespace Tilvo.Platform.Social;

/// <summary>What the social platform's two screens share: a tall sheet with a heading, the player's name and a close button.</summary>
internal static class SocialScreenKit
{
    public const float SheetWidth = 960;
    public const float SheetHeight = 1560;
    public static readonly Color Gold = Color.FromHex("#F5B301");
    public static readonly Color Locked = Color.FromHex("#C4C8CF");

    public static SceneObject Sheet(SceneObject screen, string title, SpriteShape icon, out Text player, Action close)
    {
        Backdrop(screen, Dim);
        var sheet = Panel(screen, "Sheet", Card, Center, new Vector2(SheetWidth, SheetHeight), cornerRadius: 40).SceneObject;
        Icon(sheet, "Icon", icon, Gold, Top, new Vector2(110, 110), new Vector2(0, -50));
        Label(sheet, "Title", title, 64, Ink, Top, new Vector2(SheetWidth - 200, 90), new Vector2(0, -170));
        // Starts empty; the caller fills it through the out parameter, for example with
        // PlayerLine.
        player = Label(sheet, "Player", "", 38, Muted, Top, new Vector2(SheetWidth - 120, 60), new Vector2(0, -250));
        // With the pivot at the button's own top-right corner, the -40 offsets leave a 40-unit gap
        // to the sheet's edges.
        IconButton(sheet, "CloseIcon", SpriteShape.Close, Muted, new Vector2(1, 1), new Vector2(80, 80), new Vector2(-40, -40), close)
            .GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);
        TextButton(sheet, "Close", "Close", Accent, Card, Bottom, new Vector2(400, 120), new Vector2(0, 60), close);
        return sheet;
    }

    public static string PlayerLine(LocalUser user) => user.UserName + (user.Authenticated ? " · signed in" : " · signed out");

    /// <summary>
    /// A value of unspecified kind is treated as UTC; the invariant culture keeps month names
    /// English on any device.
    /// </summary>
    public static string Date(DateTime utc) => utc.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
}
