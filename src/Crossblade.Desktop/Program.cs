using Crossblade.Desktop.Cli;
using Crossblade.Desktop.Running;

namespace Crossblade.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimer.MarkMain();
        // A crash report names the thread it happened on.
        Thread.CurrentThread.Name ??= "main";
        CrashReport.Install();
        return CommandLine.Invoke(args, options => CrashReport.Guard(() => Launcher.Run(options)));
    }
}
