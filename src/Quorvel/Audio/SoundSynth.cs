/*
 * Builds the game's audio clips from arithmetic instead of loading them. Get looks a name up in a
 * cache and on a miss calls Make, which shapes samples with Tone, Sweep and Arpeggio, layers them
 * with Delay and Mix, and wraps the result in an AudioClip; Music builds its longer loop directly.
 * PrepareInBackground fills the same cache from a pool thread, and one lock on that cache keeps
 * the two callers from making a clip twice.
 */
using Quorvel.Engine;

namespace Quorvel.Audio;

/// <summary>
/// The game's sounds, synthesised at start-up: short enveloped tones, so nothing is shipped or licensed.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Samples per second. Lengths, phase steps and the finished clips all use it, so they must
    /// keep sharing this one value or pitch and duration drift apart.
    /// </summary>
    public const int Rate = 22050;

    private static readonly Dictionary<string, AudioClip> s_cache = new();

    /// <summary>Every clip by name; made once per process.</summary>
    public static AudioClip Get(string name)
    {
        // Held while the clip is made, so a caller may wait even for a different name. The
        // background loop releases it between names, which lets other callers in.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var c)) return c;
            c = Make(name);
            // Reached only when Make succeeds; after an exception nothing is cached and the next
            // call starts over.
            s_cache[name] = c;
            return c;
        }
    }

    /// <summary>
    /// Starts making every clip on a pool thread, so that the window can open meanwhile (the music loop alone
    /// takes tens of milliseconds); <see cref="Get"/> waits for a clip still being made, or makes it itself.
    /// </summary>
    public static void PrepareInBackground() =>
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            foreach (var name in Names)
            {
                // Caught per name, so one failed clip neither stops the rest nor escapes on the
                // pool thread, where it would end the process.
                try { Get(name); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Exception(e, $"making the sound '{name}'"); // Get on the main thread tries again
                }
            }
        }, null);

    /// <summary>
    /// Must match the arms of Make: a name unknown there yields a tenth of a second of silence,
    /// which is cached like any clip. A name missing only from this list is still made on first
    /// use.
    /// </summary>
    public static readonly string[] Names =
    {
        "keyClick", "validWord", "invalidWord", "modeComplete", "timeOver", "open", "close", "select", "startGame",
        "buy", "notEnough", "lastWord", "boosterSelect", "freeze", "hint", "music",
    };

    // Notes (Hz) of the arpeggios.
    private static readonly float[] s_fanfare = [523.25f, 659.25f, 783.99f, 1046.5f];
    private static readonly float[] s_startGame = [392f, 587.33f, 783.99f];
    private static readonly float[] s_boosterSelect = [880f, 1318.5f];
    private static readonly float[] s_freeze = [1568f, 2093f, 2637f, 3136f];

    /// <summary>
    /// Layers are offset with Delay and then summed: validWord's second tone lasts 0.4 s and starts
    /// at 0.07 s, so the clip runs about 0.47 s.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "keyClick" => Clip(name, Tone(0.045f, 1800, Wave.Triangle, attack: 0.002f, decay: 0.04f, gain: 0.55f, noise: 0.25f)),
        "validWord" => Clip(name, Mix(Tone(0.35f, 1046.5f, Wave.Sine, 0.005f, 0.3f, 0.5f), Delay(Tone(0.4f, 1568f, Wave.Sine, 0.005f, 0.35f, 0.45f), 0.07f))),
        // Two falling square notes: the odd partials reach past 1 kHz, where laptop speakers still play, and it sits
        // near the chime's loudness so it is heard over the music.
        "invalidWord" => Clip(name, Mix(Tone(0.15f, 415.3f, Wave.Square, 0.004f, 0.16f, 0.62f, vibrato: 11),
            Delay(Tone(0.26f, 311.1f, Wave.Square, 0.004f, 0.24f, 0.62f, vibrato: 11), 0.13f))),
        "modeComplete" => Clip(name, Arpeggio(s_fanfare, 0.11f, 0.55f, Wave.Triangle, 0.5f)),
        "timeOver" => Clip(name, Mix(Tone(0.6f, 392f, Wave.Triangle, 0.01f, 0.55f, 0.45f), Delay(Tone(0.7f, 261.6f, Wave.Triangle, 0.01f, 0.65f, 0.45f), 0.22f))),
        "open" => Clip(name, Sweep(0.09f, 600, 1100, 0.45f)),
        "close" => Clip(name, Sweep(0.09f, 1000, 550, 0.45f)),
        "select" => Clip(name, Tone(0.07f, 880, Wave.Sine, 0.003f, 0.06f, 0.5f)),
        "startGame" => Clip(name, Arpeggio(s_startGame, 0.08f, 0.3f, Wave.Sine, 0.5f)),
        "buy" => Clip(name, Mix(Tone(0.12f, 1318.5f, Wave.Sine, 0.002f, 0.1f, 0.4f), Delay(Tone(0.25f, 1975.5f, Wave.Sine, 0.002f, 0.22f, 0.4f), 0.06f))),
        "notEnough" => Clip(name, Mix(Tone(0.12f, 220f, Wave.Square, 0.005f, 0.1f, 0.22f), Delay(Tone(0.16f, 196f, Wave.Square, 0.005f, 0.14f, 0.22f), 0.13f))),
        "lastWord" => Clip(name, Sweep(0.08f, 900, 700, 0.4f)),
        "boosterSelect" => Clip(name, Arpeggio(s_boosterSelect, 0.05f, 0.15f, Wave.Sine, 0.45f)),
        // Freeze: a glassy upward glitter over a falling sweep; hint: a soft two-note bell.
        "freeze" => Clip(name, Mix(Arpeggio(s_freeze, 0.045f, 0.3f, Wave.Sine, 0.35f), Sweep(0.35f, 1400, 500, 0.25f))),
        "hint" => Clip(name, Mix(Tone(0.3f, 784f, Wave.Triangle, 0.004f, 0.25f, 0.45f), Delay(Tone(0.45f, 1174.7f, Wave.Triangle, 0.004f, 0.4f, 0.45f), 0.1f))),
        "music" => Clip(name, Music()),
        _ => Clip(name, new float[Rate / 10]),
    };

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, 1, Rate);

    private enum Wave { Sine, Triangle, Square }

    /// <summary>
    /// Phase is in radians. The arcsine of a sine lies within ±π/2, so 2/π scales the triangle to
    /// ±1; a phase of π/4 gives 0.5. The square stops at ±0.6, giving it a lower peak for the same
    /// gain.
    /// </summary>
    private static float Osc(Wave w, double phase) => w switch
    {
        Wave.Sine => (float)Math.Sin(phase),
        Wave.Triangle => (float)(2 / Math.PI * Math.Asin(Math.Sin(phase))),
        _ => Math.Sin(phase) >= 0 ? 0.6f : -0.6f,
    };

    private static float[] Tone(float seconds, float freq, Wave wave, float attack, float decay, float gain, float vibrato = 0, float noise = 0)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        // Seeded from pitch and length, so the noise does not depend on the time or on the order
        // in which clips are made.
        var rng = new Random(unchecked((int)freq * 31 + n));
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Rises linearly during the attack, then falls exponentially to about 5% (e^-3) once
            // decay seconds have passed. A zero attack skips the division, and the 0.001 floor
            // guards against a zero decay.
            var env = t < attack ? t / attack : MathF.Exp(-(t - attack) / MathF.Max(0.001f, decay) * 3f);
            var f = freq * (1 + (vibrato > 0 ? 0.02f * MathF.Sin(2 * MathF.PI * vibrato * t) : 0));
            // Phase is accumulated rather than computed from time, so vibrato, which moves the
            // pitch by up to 2%, bends the wave without jumps.
            phase += 2 * Math.PI * f / Rate;
            // Noise replaces part of the wave instead of adding to it: at 0.25 the mix is 75% wave
            // and 25% noise, so it stays within ±1.
            var v = Osc(wave, phase) * (1 - noise) + (noise > 0 ? (float)(rng.NextDouble() * 2 - 1) * noise : 0);
            s[i] = v * env * gain;
        }
        return s;
    }

    private static float[] Sweep(float seconds, float from, float to, float gain)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            phase += 2 * Math.PI * (from + (to - from) * t) / Rate;
            // Fades in over the first 5% of the clip while a linear fall runs to nearly zero at
            // the end, avoiding clicks at both edges.
            var env = MathF.Min(1, t * 20) * (1 - t);
            s[i] = (float)Math.Sin(phase) * env * gain;
        }
        return s;
    }

    private static float[] Arpeggio(float[] notes, float step, float tail, Wave wave, float gain)
    {
        // Each note outlasts its step by the tail, so notes overlap. The four-note fanfare starts
        // its last note at 0.33 s and that note lasts 0.66 s, about 0.99 s in total.
        var parts = notes.Select((f, i) => Delay(Tone(step + tail, f, wave, 0.004f, tail * 0.6f, gain), step * i)).ToArray();
        return Mix(parts);
    }

    private static float[] Delay(float[] s, float seconds)
    {
        // Seconds must not be negative, or the copy would start before the array.
        var d = (int)(seconds * Rate);
        var r = new float[s.Length + d];
        Array.Copy(s, 0, r, d, s.Length);
        return r;
    }

    private static float[] Mix(params float[][] parts)
    {
        // The longest part sets the length; shorter ones simply stop contributing. At least one
        // part is needed, as Max throws on an empty sequence.
        var n = parts.Max(p => p.Length);
        var r = new float[n];
        foreach (var p in parts) for (var i = 0; i < p.Length; i++) r[i] += p[i];
        var peak = r.Length == 0 ? 0 : r.Max(MathF.Abs);
        // Scales the whole mix down only when it is too loud, keeping the balance between parts: a
        // peak of 1.9 halves every sample, while a peak of 0.8 is left alone.
        if (peak > 0.95f) for (var i = 0; i < n; i++) r[i] *= 0.95f / peak;
        return r;
    }

    /// <summary>A calm 16-bar loop: soft pad chords under a slow pentatonic arpeggio; ends where it starts.</summary>
    private static float[] Music()
    {
        const float beat = 0.5f;
        var chords = new[] { new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f }, new[] { 196f, 246.94f, 293.66f }, new[] { 164.81f, 196f, 246.94f } };
        var melody = new[] { 659.25f, 587.33f, 523.25f, 440f, 523.25f, 587.33f, 659.25f, 783.99f };
        var bars = 8;
        // Eight bars of four half-second beats make 16 s, or 352,800 samples; the four chords go
        // round twice.
        var n = (int)(bars * 4 * beat * Rate);
        var r = new float[n];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var start = (int)(bar * 4 * beat * Rate);
            var len = (int)(4 * beat * Rate);
            foreach (var f in chord)
            {
                double phase = 0;
                for (var i = 0; i < len && start + i < n; i++)
                {
                    var t = i / (float)len;
                    // Fades over the first and last sixth of the bar, so each chord begins and
                    // ends near silence and restarting the phase every bar makes no click.
                    var env = MathF.Min(1, t * 6) * MathF.Min(1, (1 - t) * 6);
                    phase += 2 * Math.PI * f / Rate;
                    // Three voices at 0.06 plus at most two overlapping melody notes at 0.07 stay
                    // below 0.32, so the loop needs no peak limiting.
                    r[start + i] += (float)Math.Sin(phase) * env * 0.06f;
                }
            }
            for (var k = 0; k < 4; k++)
            {
                // Four of the eight notes are used per bar, so the melody repeats every two bars;
                // bar 1 starts at index 4.
                var f = melody[(bar * 4 + k) % melody.Length];
                var note = Tone(beat * 1.6f, f, Wave.Triangle, 0.01f, beat * 1.2f, 0.07f);
                var at = start + (int)(k * beat * Rate);
                // Wraps past the end: the last note starts at 15.5 s and lasts 0.8 s, so its final
                // 0.3 s is added to the opening and the loop's seam does not cut it off.
                for (var i = 0; i < note.Length; i++) r[(at + i) % n] += note[i];
            }
        }
        return r;
    }
}
