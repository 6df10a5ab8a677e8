using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Where a world card goes once it has been put over its point: moved inside the screen's side edges and out
/// from under the screen's own buttons and bars, and faded out while its point is off the screen, so a card
/// never hides under the coins or hangs half outside the window. Pure: screen pixels in, a shift and an alpha out.
/// </summary>
public static class WorldCardPlacement
{
    /// <summary>How far to move the card (screen pixels, +Y up) and how opaque to draw it.</summary>
    public readonly record struct Result(Vector2 Shift, float Alpha);

    /// <param name="card">The card's bounds as placed over its point.</param>
    /// <param name="anchor">The screen point whose distance off the screen fades the card.</param>
    /// <param name="screen">Screen size in pixels.</param>
    /// <param name="keepOut">Screen rectangles of the interface the card must not cover or hide under.</param>
    /// <param name="margin">Room kept between the card and the screen edges and each kept-out rectangle.</param>
    /// <param name="fadeDistance">How far off the screen its point may go before the card is gone.</param>
    public static Result KeepClear(UiRect card, Vector2 anchor, Vector2 screen, ReadOnlySpan<UiRect> keepOut, float margin, float fadeDistance)
    {
        float alpha = Visibility(anchor, screen, fadeDistance);
        float x = card.X, y = card.Y, w = card.Width, h = card.Height;

        // Side edges: inside when it fits, centred when it cannot.
        if (w > screen.X - 2f * margin) x = (screen.X - w) * 0.5f;
        else if (x < margin) x = margin;
        else if (x + w > screen.X - margin) x = screen.X - margin - w;
        // The top edge first: a card stands above its point, so that is the edge it runs into.
        if (y + h > screen.Y - margin) y = screen.Y - margin - h;
        if (y < margin && h <= screen.Y - 2f * margin) y = margin;

        // Out from under the interface: away from the screen edge each rectangle belongs to, which is always
        // towards the open middle. A few passes settle a card pushed from one bar under the next.
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            for (int i = 0; i < keepOut.Length; i++)
            {
                var k = keepOut[i];
                if (k.Width <= 0f || k.Height <= 0f) continue;
                bool overlaps = x < k.XMax + margin && x + w > k.X - margin && y < k.YMax + margin && y + h > k.Y - margin;
                if (!overlaps) continue;
                y = k.Center.Y >= screen.Y * 0.5f ? k.Y - margin - h : k.YMax + margin;
                moved = true;
            }
            if (!moved) break;
        }

        // Squeezed between a bar above and one below (the quest bar over the joystick), no push up or down
        // clears both: step sideways off the one still covered, towards the open middle, if that clears all.
        int covered = FirstOverlap(x, y, w, h, keepOut, margin);
        if (covered >= 0)
        {
            var k = keepOut[covered];
            float sideways = k.Center.X >= screen.X * 0.5f ? k.X - margin - w : k.XMax + margin;
            if (sideways >= 0f && sideways + w <= screen.X && FirstOverlap(sideways, y, w, h, keepOut, margin) < 0) x = sideways;
        }
        return new Result(new Vector2(x - card.X, y - card.Y), alpha);
    }

    private static int FirstOverlap(float x, float y, float w, float h, ReadOnlySpan<UiRect> keepOut, float margin)
    {
        for (int i = 0; i < keepOut.Length; i++)
        {
            var k = keepOut[i];
            if (k.Width <= 0f || k.Height <= 0f) continue;
            if (x < k.XMax + margin && x + w > k.X - margin && y < k.YMax + margin && y + h > k.Y - margin) return i;
        }
        return -1;
    }

    /// <summary>How opaque a card is drawn while it covers the caveman, so he is never lost behind a board.</summary>
    public const float SeeThroughAlpha = 0.35f;

    /// <summary>
    /// <paramref name="alpha"/>, or at most <see cref="SeeThroughAlpha"/> while the card as placed overlaps
    /// <paramref name="keepVisible"/> (the caveman's figure on the screen, or the flying dinosaur he rides).
    /// </summary>
    public static float SeeThrough(UiRect placed, UiRect? keepVisible, float alpha)
    {
        if (keepVisible is not { } k) return alpha;
        bool covers = k.X <= placed.XMax && k.XMax >= placed.X && k.Y <= placed.YMax && k.YMax >= placed.Y;
        return covers ? MathF.Min(alpha, SeeThroughAlpha) : alpha;
    }

    /// <summary>1 while the point is on the screen, falling to 0 as it goes <paramref name="fadeDistance"/> beyond an edge.</summary>
    public static float Visibility(Vector2 anchor, Vector2 screen, float fadeDistance)
    {
        float dx = anchor.X < 0f ? -anchor.X : anchor.X > screen.X ? anchor.X - screen.X : 0f;
        float dy = anchor.Y < 0f ? -anchor.Y : anchor.Y > screen.Y ? anchor.Y - screen.Y : 0f;
        float outside = MathF.Sqrt(dx * dx + dy * dy);
        if (outside <= 0f) return 1f;
        return fadeDistance <= 0f ? 0f : Math.Clamp(1f - outside / fadeDistance, 0f, 1f);
    }
}
