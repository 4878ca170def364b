namespace Quorvel.Engine;

/// <summary>
/// The screen the canvas is shown on, in pixels. A desktop window has no notch, so its safe area is the whole
/// screen; a host (or a test) sets another one where part of the screen is covered.
/// </summary>
public sealed class ScreenState
{
    public int width = (int)Canvas.ReferenceWidth;
    public int height = (int)Canvas.ReferenceHeight;
    private Rect? _safeArea;

    /// <summary>The part of the screen not covered by a notch or status bar; the whole screen unless set.</summary>
    public Rect safeArea
    {
        get => _safeArea ?? new Rect(0, 0, width, height);
        set => _safeArea = value;
    }
}

public static class Screen
{
    public static int width => Runtime.Current.screen.width;
    public static int height => Runtime.Current.screen.height;
    public static Rect safeArea => Runtime.Current.screen.safeArea;
}
