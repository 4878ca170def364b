using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quorvel.BareWindow;

/// <summary>
/// A MonoGame window that only clears itself, opened and paced as the game's window is, so the game's start,
/// frame cost and memory can be read as multiples of it. Logs the same lines the game logs for those figures.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        float? exitAfter = null;
        var quad = false;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            if (arg == "--exit-after")
            {
                var v = inline ?? (i + 1 < args.Length ? args[++i] : "");
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0)
                {
                    Console.Error.WriteLine($"BareWindow: --exit-after needs a number of seconds (0 or more), not '{v}'.");
                    return 2;
                }
                exitAfter = s;
            }
            else if (arg == "--quad") quad = true;
            else if (arg is "--help" or "-h")
            {
                Console.WriteLine("Usage: Quorvel.BareWindow [--exit-after SECONDS] [--quad]");
                return 0;
            }
            else
            {
                Console.Error.WriteLine($"BareWindow: unknown option '{args[i]}'.");
                return 2;
            }
        }
        using var game = new BareGame(exitAfter, quad);
        game.Run();
        return 0;
    }

    internal static void Log(string message) =>
        Console.WriteLine($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [Info] {message}");
}

internal sealed class BareGame : Game
{
    private readonly float? _exitAfter;
    private readonly bool _quad;
    private SpriteBatch? _batch;
    private Texture2D? _texel;
    private readonly Stopwatch _frameClock = new();
    private double _runSeconds;
    private long _frames;
    private bool _finishing, _firstFrameDrawn;

    public BareGame(float? exitAfter, bool quad)
    {
        _exitAfter = exitAfter;
        _quad = quad;
        // The game's window settings: 540 x 960, vertical sync, a variable time step, no sleeping when unfocused.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Bare window";
    }

    protected override void LoadContent()
    {
        if (_quad)
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _texel = new Texture2D(GraphicsDevice, 1, 1);
            _texel.SetData([Color.White]);
        }
        _frameClock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        _runSeconds += gameTime.ElapsedGameTime.TotalSeconds;
        if (_exitAfter is { } limit && _runSeconds >= limit) _finishing = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(8, 9, 13));
        if (_batch != null && _texel != null)
        {
            // The least a textured, blended draw costs: one quad, the driver's shaders for it compiled on first use.
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
            _batch.Draw(_texel, new Rectangle(40, 40, 460, 880), new Color(30, 34, 48, 200));
            _batch.End();
        }
        base.Draw(gameTime);
        if (!_firstFrameDrawn)
        {
            _firstFrameDrawn = true;
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Program.Log($"First frame drawn {sinceStart.TotalSeconds.ToString("F3", CultureInfo.InvariantCulture)} s after the process started");
        }
        _frames++;
        if (_finishing)
        {
            Program.Log($"{_frames} frames in {_runSeconds.ToString("F1", CultureInfo.InvariantCulture)} s " +
                        $"({(_frames / Math.Max(0.001, _runSeconds)).ToString("F0", CultureInfo.InvariantCulture)} per second)");
            Exit();
        }
        // The game's pacing: where vertical sync does not hold the loop, sleep off the rest of a 60th of a second.
        const double target = 1.0 / 60;
        var left = target - _frameClock.Elapsed.TotalSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
        _frameClock.Restart();
    }
}
