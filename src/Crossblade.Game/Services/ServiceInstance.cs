using Crossblade.Platform;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Services;

/// <summary>Whether a manager recorded in a static <c>instance</c> is still the one to use.</summary>
internal static class ServiceInstance
{
    /// <summary>
    /// True when the manager is present and lives in the scene of <paramref name="engine"/>. A
    /// manager left over from an engine that is no longer running counts as absent, as a destroyed
    /// one does, so that a new engine never reaches into an old scene.
    /// </summary>
    public static bool IsLiveIn(Component? manager, Engine? engine) =>
        engine != null && manager.IsPresent() && manager!.Node.Scene?.Engine == engine;
}
