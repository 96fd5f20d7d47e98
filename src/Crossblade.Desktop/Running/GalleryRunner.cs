using Crossblade.Desktop.Cli;
using Crossblade.Desktop.Gallery;
using Crossblade.Desktop.Window;
using Crossblade.Platform;

namespace Crossblade.Desktop.Running;

/// <summary>Shows a gallery (of bodies or of places) in the window until it is closed or the frame limit is reached.</summary>
public static class GalleryRunner
{
    public static int Run(RunOptions options, GalleryKind kind = GalleryKind.Bodies)
    {
        bool places = kind == GalleryKind.Places;
        var engine = new Engine(new EngineOptions { Seed = options.Seed });
        engine.SceneBuilder = places ? PlacesGallery.Build : GalleryScene.Build;
        engine.LoadScene();
        try
        {
            // The places are seen as the game sees them, in its upright window; the bodies side by side in a wide one.
            using var host = new WindowHost(places
                ? new WindowOptions { Title = "Crossblade: places", ScreenshotPath = options.ScreenshotFile }
                : new WindowOptions { Width = 1280, Height = 720, Title = "Crossblade: body gallery", ScreenshotPath = options.ScreenshotFile });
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
