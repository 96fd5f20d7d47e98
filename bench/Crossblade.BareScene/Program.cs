using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Crossblade.BareScene;

/// <summary>
/// The bare program the game is measured against: opens a 576 x 1024 window, draws the bare scene
/// at 60 frames a second for N frames and prints, on standard output, when its first frame was
/// shown (milliseconds since the process started) and what a frame drew.
/// <code>bare-scene [--frames N] [--frame-times FILE]</code>
/// --frame-times writes one line per frame after the first: the milliseconds since the frame before.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        long frames = 600;
        string? frameTimesFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && long.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frames) && frames > 0) i++;
            else if (args[i] == "--frame-times" && i + 1 < args.Length) frameTimesFile = args[++i];
            else
            {
                Console.Error.WriteLine("usage: bare-scene [--frames N] [--frame-times FILE]");
                return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(BareScene.Width, BareScene.Height, "Bare scene");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-scene: no window could be opened (is DISPLAY set?)");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        var intervals = new double[frames];
        using (var scene = new BareScene())
        {
            long last = 0;
            for (long frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
            {
                scene.Draw(frame);
                long now = Stopwatch.GetTimestamp();
                if (frame == 0)
                {
                    double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"first frame: {sinceStart:F0} ms after the process started; {scene.MainTriangles} triangles in {scene.MainDraws} draws, shadow map {scene.ShadowTriangles} in {scene.ShadowDraws}"));
                }
                else
                {
                    intervals[frame] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                }
                last = now;
            }
        }
        Raylib.CloseWindow();
        if (frameTimesFile != null)
            File.WriteAllLines(frameTimesFile, intervals.Skip(1).Select(ms => ms.ToString("F3", CultureInfo.InvariantCulture)));
        return 0;
    }
}
