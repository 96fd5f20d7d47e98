using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Storage;

namespace Crossblade.Platform;

/// <summary>What an engine is made with; everything has a default suitable for a test.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;

    public DebugLog? Log { get; init; }

    public IPreferenceStore? Preferences { get; init; }

    public ScreenInfo? Screen { get; init; }
}
