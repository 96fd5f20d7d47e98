using Crossblade.Desktop.Cli;
using Crossblade.Desktop.Gallery;
using Crossblade.Desktop.Window;
using Crossblade.Platform;

namespace Crossblade.Desktop.Running;

/// <summary>Shows the body gallery in the window until it is closed or the frame limit is reached.</summary>
public static class GalleryRunner
{
    public static int Run(RunOptions options)
    {
        var engine = new Engine(new EngineOptions { Seed = options.Seed });
        engine.SceneBuilder = GalleryScene.Build;
        engine.LoadScene();
        try
        {
            using var host = new WindowHost(new WindowOptions
            {
                Width = 1280,
                Height = 720,
                Title = "Crossblade: body gallery",
                ScreenshotPath = options.ScreenshotFile,
            });
            host.Engine = engine;
            long frames = 0;
            while (!host.ShouldClose)
            {
                if (options.Frames.HasValue && frames >= options.Frames.Value) break;
                float dt = host.BeginFrame();
                engine.Step(dt);
                frames++;
                host.Draw();
            }
            if (options.ScreenshotFile != null && !ScreenshotOutput.TrySave(host, options.ScreenshotFile)) return Launcher.Failure;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("crossblade: " + e.Message);
            return Launcher.Failure;
        }
        return Launcher.Ok;
    }
}
