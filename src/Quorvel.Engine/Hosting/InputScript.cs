/*
 * Replays a text script as pointer, key and typing input, spread over frames. Parse checks every
 * step up front, so BeforeFrame can convert arguments without handling errors. Call BeforeFrame
 * once ahead of each frame: it first finishes input left open by the previous call (a held key, a
 * pressed pointer, a drag), then honours a wait, and only then takes new steps. The fields other
 * than the queue carry that unfinished input between calls.
 */
using System.Globalization;

namespace Quorvel.Engine;

/// <summary>
/// A scripted player for automated checks: steps separated by ";", run one after another in game time.
/// "wait S" waits S seconds; "click NAME" presses and releases the pointer on the named object;
/// "key NAME" presses a key ("Return", "A", "Escape"); "type TEXT" types text; "drag NAME DX DY" drags from
/// the named object's centre by DX, DY canvas pixels.
/// </summary>
public sealed class InputScript
{
    private readonly Queue<(string verb, string arg)> _steps = new();
    private double _waitUntil = -1;
    private string? _releaseOn;
    private KeyCode? _keyUp;
    private System.Numerics.Vector2 _dragFrom, _dragBy;
    /// <summary>
    /// -1 means no drag; 0 follows the press, 1 to 8 are moves, and 9 releases.
    /// </summary>
    private int _dragStep = -1;
    private const int DragFrames = 8;

    /// <summary>
    /// Turns true in the call that sends the last release, so that frame must still run for the
    /// game to see it.
    /// </summary>
    public bool finished => _steps.Count == 0 && _releaseOn == null && _keyUp == null && _dragStep < 0;

    private static (string name, float dx, float dy)? ParseDrag(string arg)
    {
        // Exactly three parts are needed, so a dragged object's name cannot contain spaces. "Box 0
        // -300" gives ("Box", 0, -300), which is downwards because canvas y points up.
        var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3) return null;
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dx)) return null;
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var dy)) return null;
        return (parts[0], dx, dy);
    }

    public static InputScript Parse(string script)
    {
        var s = new InputScript();
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Only the first space splits, so "click Play Button" targets "Play Button".
            var space = raw.IndexOf(' ');
            var verb = (space < 0 ? raw : raw[..space]).ToLowerInvariant();
            var arg = space < 0 ? "" : raw[(space + 1)..].Trim();
            // The cases only validate; a step that passes is queued as text and converted again
            // when it runs.
            switch (verb)
            {
                case "wait" when float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w >= 0: break;
                case "click" when arg.Length > 0: break;
                case "type" when arg.Length > 0: break;
                case "key" when Enum.TryParse<KeyCode>(arg, true, out _): break;
                case "drag" when ParseDrag(arg) != null: break;
                default: throw new FormatException($"Script step not understood: \"{raw}\".");
            }
            s._steps.Enqueue((verb, arg));
        }
        return s;
    }

    /// <summary>Feeds this frame's scripted input; call before the frame runs.</summary>
    public void BeforeFrame(Runtime rt)
    {
        var input = rt.input;
        // Does not return, so the next step can start in the same call; the key has been held for
        // one frame.
        if (_keyUp is { } up) { input.KeyUp(up); _keyUp = null; }
        if (_releaseOn != null)
        {
            // Looked up again so the release lands on the object's present centre, even if it
            // moved after the press.
            var g = rt.scenes.FindByName(_releaseOn, includeInactive: false);
            if (g != null) input.PointerUp(g.transform.worldRect.center);
            _releaseOn = null;
            return;
        }
        if (_dragStep >= 0)
        {
            _dragStep++;
            // Moves by eighths: for a drag of (0, -80), step 1 is at -10 and step 8 at -80. The
            // clamp keeps the release in step 9 at -80 too.
            var at = _dragFrom + _dragBy * Math.Min(1f, _dragStep / (float)DragFrames);
            if (_dragStep <= DragFrames) input.PointerMove(at);
            else { input.PointerUp(at); _dragStep = -1; }
            return;
        }
        // This is scaled game time, so a time scale of 0 holds the script here.
        if (_waitUntil >= 0 && rt.time.timeAsDouble < _waitUntil) return;
        _waitUntil = -1;
        // Repeats only when a named object is missing; any other step returns and takes the frame.
        while (_steps.Count > 0)
        {
            var (verb, arg) = _steps.Dequeue();
            switch (verb)
            {
                case "wait":
                    _waitUntil = rt.time.timeAsDouble + double.Parse(arg, CultureInfo.InvariantCulture);
                    return;
                case "type":
                    input.TypeText(arg);
                    // Letters are also sent as keys, for code that reads keysDown. Releasing at
                    // once leaves the key in keysDown for this frame but not held.
                    foreach (var c in arg.ToUpperInvariant())
                        if (Enum.TryParse<KeyCode>(c.ToString(), out var k)) { input.KeyDown(k); input.KeyUp(k); }
                    return;
                case "key":
                    var key = Enum.Parse<KeyCode>(arg, true);
                    input.KeyDown(key);
                    _keyUp = key;
                    return;
                case "drag":
                    var (dn, dx, dy) = ParseDrag(arg)!.Value;
                    var dg = rt.scenes.FindByName(dn, includeInactive: false);
                    if (dg == null) { Log.Warning($"Script: no active object named '{dn}'."); continue; }
                    // Brings rectangles up to date before the centre is read, as objects may have
                    // changed since the last layout.
                    rt.ui.Layout();
                    _dragFrom = dg.transform.worldRect.center;
                    _dragBy = new System.Numerics.Vector2(dx, dy);
                    input.PointerDown(_dragFrom);
                    _dragStep = 0;
                    return;
                case "click":
                    var g = rt.scenes.FindByName(arg, includeInactive: false);
                    if (g == null) { Log.Warning($"Script: no active object named '{arg}'."); continue; }
                    rt.ui.Layout();
                    input.PointerDown(g.transform.worldRect.center);
                    _releaseOn = arg;
                    return;
            }
        }
    }
}
