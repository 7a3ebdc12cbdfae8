/*
 * Opens a window, clears it for a set number of frames and leaves, printing two lines that a
 * benchmark can read. The arguments are width, height and frames, each with a default. Draw counts
 * the frames, EndDraw reports the first one, and OnExiting reports the peak memory.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick for the game's startup: the least a MonoGame window can do. It takes the game's window
// settings, clears each frame, and reports like the game does with LITTLEBAKER_REPORT_STARTUP.
int width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
int height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 800;
int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 120;
using var game = new EmptyWindowGame(width, height, frames);
game.Run();

internal sealed class EmptyWindowGame : Game
{
    private readonly int _frames;
    private int _drawn;

    public EmptyWindowGame(int width, int height, int frames)
    {
        _frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        Window.Title = "Empty window";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(255, 244, 224));
        // The count goes up before the test, so even 0 frames draws one.
        if (++_drawn >= _frames) Exit();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // Printed after the base call has presented the frame. Counting from the process's own
        // start takes in the loading of the runtime.
        if (_drawn == 1) Console.WriteLine($"first-frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after launch");
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Linux keeps the peak resident memory here as VmHWM. The label and unit are cut off, so
        // "VmHWM: 51200 kB" becomes "peak-rss-kb 51200", a bare number to parse.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) Console.WriteLine("peak-rss-kb " + line[6..].Trim().Replace(" kB", "", StringComparison.Ordinal));
        base.OnExiting(sender, args);
    }
}
