namespace Quorvel.Desktop;

/// <summary>A window's inner size in pixels.</summary>
public readonly record struct WindowSize(int width, int height)
{
    public override string ToString() => $"{width}x{height}";
}

/// <summary>
/// How big the first window is: on a display wider than tall, the largest 16:9 landscape window that fits the part of
/// the display that windows may use, never above <see cref="LargestLandscape"/>; on a tall one, the portrait canvas's
/// shape up to its default size; or the size the player last chose, shrunk to fit.
/// </summary>
public static class WindowFit
{
    public static readonly WindowSize Largest = new(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
    public static readonly WindowSize Smallest = new(270, 480);
    /// <summary>The first landscape window: 16:9, as large as a small laptop's screen allows.</summary>
    public static readonly WindowSize LargestLandscape = new(1280, 720);

    /// <summary>Room for the title bar and borders the window manager adds around the inner size.</summary>
    public const int DecorationWidth = 16, DecorationHeight = 48;

    /// <summary>
    /// When the usable area is unknown, the display mode less this much height is taken for it (a panel or
    /// task bar usually takes between 24 and 48 pixels).
    /// </summary>
    public const int PanelAllowance = 48;

    /// <summary>
    /// The first window's size for a usable display area (0 or less when unknown) and the remembered size, if any.
    /// </summary>
    public static WindowSize Choose(int usableWidth, int usableHeight, WindowSize? remembered)
    {
        var room = Room(usableWidth, usableHeight);
        if (remembered is { width: > 0, height: > 0 } r)
        {
            if (room is not { } space) return r;
            var min = MinimumFor(usableWidth, usableHeight);
            // Shrunk as a whole, so the shape the player gave it is kept.
            var scale = Math.Min(1.0, Math.Min((double)space.width / r.width, (double)space.height / r.height));
            var w = Math.Clamp((int)Math.Floor(r.width * scale), min.width, space.width);
            var h = Math.Clamp((int)Math.Floor(r.height * scale), min.height, space.height);
            return new WindowSize(w, h);
        }
        if (room is not { } s) return Largest;
        return usableWidth > usableHeight ? Landscape(s) : Portrait(s);
    }

    /// <summary>The smallest size the player may drag the window to: <see cref="Smallest"/>, or less on a display too small for it.</summary>
    public static WindowSize MinimumFor(int usableWidth, int usableHeight)
    {
        if (Room(usableWidth, usableHeight) is not { } space) return Smallest;
        var fit = Portrait(space);
        return new WindowSize(Math.Min(Smallest.width, fit.width), Math.Min(Smallest.height, fit.height));
    }

    /// <summary>The inner size left once decorations are allowed for; null when the area is unknown.</summary>
    private static WindowSize? Room(int usableWidth, int usableHeight)
    {
        if (usableWidth <= 0 || usableHeight <= 0) return null;
        return new WindowSize(Math.Max(1, usableWidth - DecorationWidth), Math.Max(1, usableHeight - DecorationHeight));
    }

    /// <summary>The largest exact 16:9 size (whole steps of 16 x 9) within the space and the largest landscape window.</summary>
    private static WindowSize Landscape(WindowSize space)
    {
        var steps = Math.Min(LargestLandscape.width / 16, Math.Min(space.width / 16, space.height / 9));
        return steps >= 1 ? new WindowSize(steps * 16, steps * 9) : Portrait(space);
    }

    /// <summary>The largest exact 9:16 size (whole steps of 9 x 16) within the space and the default size.</summary>
    private static WindowSize Portrait(WindowSize space)
    {
        var steps = Math.Min(Largest.height / 16, Math.Min(space.width / 9, space.height / 16));
        return steps >= 1 ? new WindowSize(steps * 9, steps * 16) : new WindowSize(Math.Min(space.width, 9), Math.Min(space.height, 16));
    }
}
