/*
 * Measures the synthesised clips numerically: Rms gives a clip's overall level, Db turns it into
 * decibels relative to full scale, and HighPass first strips the bass so that the same measure
 * shows what is left for small speakers.
 */
using Quorvel.Audio;

namespace Quorvel.Tests.Game;

/// <summary>The refusal must be heard on small speakers, over the music: loud enough, and not all low bass.</summary>
public class RefusalSoundTests
{
    /// <summary>
    /// An RMS of 1 gives 0 dB; the floor of 1e-9 turns silence into -180 dB instead of minus
    /// infinity.
    /// </summary>
    private static double Db(double rms) => 20 * Math.Log10(Math.Max(rms, 1e-9));

    private static double Rms(float[] s) => Math.Sqrt(s.Sum(v => (double)v * v) / Math.Max(1, s.Length));

    /// <summary>What is left above 1 kHz: a second-order high-pass (Butterworth biquad).</summary>
    private static float[] HighPass(float[] x, int rate, double cutoff = 1000)
    {
        var w = 2 * Math.PI * cutoff / rate;
        var alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5));
        var cos = Math.Cos(w);
        double b0 = (1 + cos) / 2, b1 = -(1 + cos), b2 = (1 + cos) / 2, a0 = 1 + alpha, a1 = -2 * cos, a2 = 1 - alpha;
        var y = new float[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            // Each output needs the two inputs and two outputs before it, zero at the start; they
            // are shifted only after v is computed, or the filter would use the wrong samples.
            var v = (b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = v;
            y[i] = (float)v;
        }
        return y;
    }

    [Fact]
    public void The_refusal_is_about_as_loud_as_the_chime_and_reaches_above_one_kilohertz()
    {
        var refusal = SoundSynth.Get("invalidWord");
        var chime = SoundSynth.Get("validWord");
        var music = SoundSynth.Get("music");
        var refusalDb = Db(Rms(refusal.samples));
        Assert.InRange(refusalDb - Db(Rms(chime.samples)), -3, 3);
        // Levels are compared as differences: 6 dB means about twice the music's RMS.
        Assert.True(refusalDb - Db(Rms(music.samples)) >= 6, $"refusal {refusalDb:F1} dBFS is not clear of the music");
        var high = Db(Rms(HighPass(refusal.samples, refusal.frequency)));
        Assert.True(high >= -28, $"only {high:F1} dBFS of the refusal lies above 1 kHz");
        Assert.True(refusal.samples.Max(Math.Abs) < 1f);
    }

    [Theory]
    [InlineData("freeze")]
    [InlineData("hint")]
    public void The_booster_sounds_are_made_and_audible(string name)
    {
        var clip = SoundSynth.Get(name);
        Assert.Contains(name, SoundSynth.Names);
        Assert.InRange(clip.length, 0.2f, 1f);
        Assert.True(Db(Rms(clip.samples)) > -24);
    }
}
