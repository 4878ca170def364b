/*
 * Times a single tick of a synthetic interface in a headless host. Setup registers and loads a
 * scene of 100 rows with nine cells each, then steps it three times so the first layout is not
 * measured. A measured frame changes the bar and one label before ticking, which gives the update
 * and layout something to do, and returns the draw list's size so the work has a visible result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Bench;

/// <summary>One frame (update and layout) of a scene of 1,000 widgets, with a tween and changing texts as a game frame has.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost _host = null!;
    private readonly List<Label> _labels = new();
    private Image _bar = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Register("Bench", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (var row = 0; row < 100; row++)
            {
                var panel = new GameObject($"Row{row}", canvas);
                panel.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -row * 19), new Vector2(0, 18));
                var group = panel.AddComponent<HorizontalLayoutGroup>();
                group.spacing = 4;
                for (var i = 0; i < 9; i++)
                {
                    var cell = new GameObject($"Cell{row}_{i}", panel);
                    cell.transform.sizeDelta = new Vector2(110, 18);
                    // Three cells of each kind per row make 300 labels, 300 plain images and 300
                    // buttons.
                    if (i % 3 == 0) { var l = cell.AddComponent<Label>(); l.text = "word" + i; _labels.Add(l); }
                    else if (i % 3 == 1) cell.AddComponent<Image>();
                    else { cell.AddComponent<Image>(); cell.AddComponent<Button>(); }
                }
            }
            _bar = new GameObject("Bar", canvas).AddComponent<Image>();
            _bar.type = ImageType.Filled;
        });
        _host.LoadScene("Bench");
        _host.Step(3);
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        _bar.fillAmount = (_frame % 100) / 100f;
        // With 300 labels, frame 301 comes back to label 1 and replaces "w1" with "w301", so the
        // text really changes.
        _labels[_frame % _labels.Count].text = "w" + (_frame % 1000);
        _host.runtime.Tick(1f / 60f);
        return _host.runtime.ui.drawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
