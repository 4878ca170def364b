/*
 * Drives single widgets through the headless host and checks what a player would see or hear. The
 * input field is clicked and typed into, the particle burst is judged by the dots in the draw list
 * after one frame, and the sound source by the runtime's record of plays. Each test builds its own
 * scene and shares nothing with the others.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

/// <summary>Widget behaviour the game's forms, bucket effects and sounds rely on.</summary>
public class FieldBurstAndSoundTests : EngineTest
{
    [Fact]
    public void An_input_field_shows_its_placeholder_only_while_it_is_empty()
    {
        InputField field = null!;
        Scene("F", s =>
        {
            var g = new GameObject("Field", Canvas());
            g.transform.sizeDelta = new Vector2(400, 80);
            g.AddComponent<Image>();
            field = g.AddComponent<InputField>();
            field.textComponent = new GameObject("Text", g).AddComponent<Label>();
            field.placeholder = new GameObject("Placeholder", g).AddComponent<Label>();
            // The placeholder lies over the field, so it is kept out of hit testing and the click
            // reaches the field.
            field.placeholder.raycastTarget = false;
        });
        host.LoadScene("F");
        var placeholder = field.placeholder!.gameObject;
        Assert.True(placeholder.activeSelf);

        Assert.True(host.Click("Field"));
        host.TypeText("ab");
        host.Step();
        Assert.Equal("ab", field.text);
        Assert.False(placeholder.activeSelf);

        // The first Backspace leaves "a", so the placeholder must stay hidden; only the second
        // empties the text and brings it back.
        host.PressKeys(KeyCode.Backspace);
        Assert.False(placeholder.activeSelf);
        host.PressKeys(KeyCode.Backspace);
        Assert.Equal("", field.text);
        Assert.True(placeholder.activeSelf);
    }

    [Fact]
    public void A_played_burst_throws_its_whole_count_from_the_centre_of_its_object()
    {
        ParticleBurst fx = null!;
        Scene("B", s =>
        {
            var g = new GameObject("FX", Canvas());
            // Both anchors are at zero and the pivot is in the middle, so the position (200, 300)
            // is also the centre that the dots are measured against.
            g.transform.Place(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new Vector2(200, 300), new Vector2(10, 10));
            fx = g.AddComponent<ParticleBurst>();
            fx.count = 12;
        });
        host.LoadScene("B");
        fx.Play();
        // The draw list is read after a step, so that it contains the burst just played.
        host.Step();
        // Filtered by kind, so that other drawn items do not count towards the 12.
        var dots = host.runtime.ui.drawList.Where(d => d.kind == DrawKind.Dot).ToList();
        Assert.Equal(12, dots.Count);
        // One frame of flight at most: every dot is still close to where the object stands.
        foreach (var d in dots) Assert.True(Vector2.Distance(d.rect.center, new Vector2(200, 300)) < 20, $"A dot starts at {d.rect.center}.");
    }

    [Fact]
    public void Each_play_is_recorded_with_the_volume_and_pitch_of_that_moment_clamped()
    {
        AudioSource src = null!;
        Scene("S", s => src = new GameObject("s").AddComponent<AudioSource>());
        host.LoadScene("S");
        src.clip = new AudioClip("pop", new float[441], 1, 44100);
        src.volume = 0.4f;
        src.pitch = 1.2f;
        src.Play();
        // Both values are out of range on purpose: pitch 5 is expected as 3 and volume -1 as 0.
        // The first entry must keep 0.4 and 1.2, which shows that a later change to the source
        // does not reach back into the record.
        src.pitch = 5;
        src.volume = -1;
        src.Play();
        Assert.Equal(
            new[] { ("pop", 0.4f, 1.2f), ("pop", 0f, 3f) },
            host.runtime.audio.played.Select(p => (p.clip.name, p.volume, p.pitch)).ToArray());
    }
}
