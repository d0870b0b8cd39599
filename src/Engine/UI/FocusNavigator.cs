namespace Tilvo.Engine.UI;

public enum NavDirection
{
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// Where key and pad navigation goes among a screen's buttons, from their rects alone (view pixels, y down). An
/// arrow goes to the nearest button on that side, preferring one in line with the current one (overlapping it
/// across), and among those the one nearest the line; one off to the side counts only while it lies more that way
/// than across. Tab goes through the buttons in reading order, rows from the top, each from the left. Nothing wraps:
/// past the last button there is none.
/// </summary>
public static class FocusNavigator
{
    /// <summary>The index of the rect an arrow leads to from <c>rects[from]</c>, or -1 when nothing lies that way.</summary>
    public static int Nearest(ReadOnlySpan<UiRect> rects, int from, NavDirection direction)
    {
        if ((uint)from >= (uint)rects.Length)
            return -1;
        var origin = rects[from];
        int best = -1;
        bool bestInLine = false;
        float bestScore = 0;
        for (int i = 0; i < rects.Length; i++)
        {
            if (i == from)
                continue;
            var r = rects[i];
            float along = Along(origin, r, direction);
            if (!(along > 0))
                continue;
            float gap = CrossGap(origin, r, direction);
            float offset = CrossOffset(origin, r, direction);
            bool inLine = gap <= 0;
            // Off to the side, a button counts only while it lies more that way than across (a wide cone).
            if (!inLine && along * 2 < offset)
                continue;
            // In line, the one whose middle is nearest the line wins among the near; beside, the gap counts double.
            float score = inLine ? along + offset / 2 : along + 2 * gap;
            bool better = best < 0
                || (inLine && !bestInLine)
                || (inLine == bestInLine && (score < bestScore || (score == bestScore && ReadsBefore(rects, i, best))));
            if (better)
            {
                best = i;
                bestInLine = inLine;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>
    /// The index after <c>rects[from]</c> in reading order (before it with <paramref name="backwards"/>), or -1 at the
    /// end. From -1 it is the first (or the last) of all.
    /// </summary>
    public static int Next(ReadOnlySpan<UiRect> rects, int from, bool backwards)
    {
        int best = -1;
        for (int i = 0; i < rects.Length; i++)
        {
            if (i == from)
                continue;
            if (from >= 0 && from < rects.Length && ReadsBefore(rects, i, from) != backwards)
                continue;
            if (best < 0 || ReadsBefore(rects, i, best) != backwards)
                best = i;
        }
        return best;
    }

    /// <summary>Whether <c>rects[a]</c> comes before <c>rects[b]</c> in reading order; equal places keep the list's order.</summary>
    public static bool ReadsBefore(ReadOnlySpan<UiRect> rects, int a, int b)
    {
        var ra = rects[a];
        var rb = rects[b];
        var ca = ra.Center;
        var cb = rb.Center;
        // One row when their middles lie within half the lower one's height of each other.
        float rowTolerance = MathF.Min(ra.Height, rb.Height) / 2;
        if (MathF.Abs(ca.Y - cb.Y) > rowTolerance)
            return ca.Y < cb.Y;
        if (ca.X != cb.X)
            return ca.X < cb.X;
        return a < b;
    }

    // How far the candidate's middle lies beyond the origin's middle, that way.
    private static float Along(UiRect origin, UiRect r, NavDirection direction)
    {
        var o = origin.Center;
        var c = r.Center;
        return direction switch
        {
            NavDirection.Left => o.X - c.X,
            NavDirection.Right => c.X - o.X,
            NavDirection.Up => o.Y - c.Y,
            _ => c.Y - o.Y,
        };
    }

    // How far apart the two middles lie across the direction.
    private static float CrossOffset(UiRect origin, UiRect r, NavDirection direction)
    {
        var o = origin.Center;
        var c = r.Center;
        return direction is NavDirection.Left or NavDirection.Right ? MathF.Abs(c.Y - o.Y) : MathF.Abs(c.X - o.X);
    }

    // The space between the two rects across the direction; zero or less when they overlap there.
    private static float CrossGap(UiRect origin, UiRect r, NavDirection direction)
    {
        bool horizontal = direction is NavDirection.Left or NavDirection.Right;
        float aMin = horizontal ? origin.Y : origin.X;
        float aMax = horizontal ? origin.Bottom : origin.Right;
        float bMin = horizontal ? r.Y : r.X;
        float bMax = horizontal ? r.Bottom : r.Right;
        return MathF.Max(aMin, bMin) - MathF.Min(aMax, bMax);
    }
}
