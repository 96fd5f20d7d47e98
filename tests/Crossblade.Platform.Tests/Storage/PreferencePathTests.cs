/*
 * Checks the default preferences path for three systems on whichever one runs the tests, because
 * the system flags and the folders are passed in as arguments.
 */
using Crossblade.Platform.Storage;

namespace Crossblade.Platform.Tests.Storage;

/// <summary>Where the preferences live on each desktop system.</summary>
public sealed class PreferencePathTests
{
    [Theory]
    [InlineData("linux", "/home/ann/cfg", "/home/ann/cfg/crossblade/preferences.json")]
    [InlineData("linux", null, "/home/ann/.config/crossblade/preferences.json")]
    [InlineData("linux", "", "/home/ann/.config/crossblade/preferences.json")]
    [InlineData("windows", "/ignored", "/appdata/Crossblade/preferences.json")]
    [InlineData("macos", "/ignored", "/home/ann/Library/Application Support/Crossblade/preferences.json")]
    public void The_default_file_follows_the_system(string system, string? xdgConfigHome, string expected)
    {
        // Linux is the case where both flags are false. Null and empty XDG values both fall back
        // to .config under the home folder.
        string path = JsonPreferenceStore.DefaultPathFor(system == "windows", system == "macos", xdgConfigHome, "/home/ann", "/appdata");
        Assert.Equal(expected, path.Replace('\\', '/'));
    }
}
