using Raylib_cs;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// The small window a second copy shows before it exits, so a player who started the game twice sees why the
/// second one went away. Closing it, Escape or Enter ends it.
/// </summary>
internal static class AlreadyRunningNotice
{
    public const string Message = "Tilvo is already running with this data folder";
    public const string Title = "Tilvo is already running";

    /// <param name="frames">Ends by itself after this many frames, as a scripted run would.</param>
    public static void Show(string folder, int? frames)
    {
        using var display = DisplayProbe.Hold(out string? noDisplay);
        if (noDisplay is not null)
            return;
        const int Width = 560, Height = 150, Margin = 20;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, Title);
        Raylib.SetTargetFPS(30);
        string detail = Fit(folder, 18, Width - 2 * Margin);
        for (int frame = 0; frames is not { } limit || frame < limit; frame++)
        {
            // Escape is the window library's own close key.
            if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
                break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 28, 36, 255));
            Raylib.DrawText(Message + ".", Margin, 28, 20, Color.RayWhite);
            Raylib.DrawText(detail, Margin, 66, 18, Color.LightGray);
            Raylib.DrawText("Press Enter or Escape to close.", Margin, 108, 18, Color.Gray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    // A long folder keeps its end, which tells folders apart.
    private static string Fit(string text, int size, int width)
    {
        if (Raylib.MeasureText(text, size) <= width)
            return text;
        while (text.Length > 1 && Raylib.MeasureText("..." + text, size) > width)
            text = text[1..];
        return "..." + text;
    }
}
