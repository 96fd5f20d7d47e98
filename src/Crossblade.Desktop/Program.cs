using Crossblade.Desktop.Cli;
using Crossblade.Desktop.Running;

namespace Crossblade.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimer.MarkMain();
        return CommandLine.Invoke(args, Launcher.Run);
    }
}
