using Quorvel.Engine;

namespace Quorvel.Tests.Keys;

/// <summary>Drives the real scenes with keys alone: Tab until the ring is on a control, then Enter.</summary>
internal static class KeyDriver
{
    public static string? Focused(this HeadlessHost h) =>
        h.runtime.ui.keyFocus.ringShown ? h.runtime.ui.keyFocus.current?.gameObject.name : null;

    public static IReadOnlyList<string> TargetNames(this HeadlessHost h) =>
        h.runtime.ui.keyFocus.Targets().Select(s => s.gameObject.name).ToList();

    /// <summary>Tabs until the ring lies on <paramref name="name"/>, failing when a whole round does not reach it.</summary>
    public static void TabTo(this HeadlessHost h, string name)
    {
        var seen = new List<string?>();
        for (var i = 0; i < 120; i++)
        {
            if (h.Focused() == name) return;
            h.PressKeys(KeyCode.Tab);
            seen.Add(h.Focused());
        }
        Assert.Fail($"Tab never reached '{name}'; it went through: {string.Join(", ", seen.Distinct())}");
    }

    /// <summary>Tabs to the control and presses Enter on it.</summary>
    public static void KeyPress(this HeadlessHost h, string name)
    {
        h.TabTo(name);
        h.PressKeys(KeyCode.Return);
    }
}
