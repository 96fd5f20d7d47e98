using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Rendering;

/// <summary>A post-processing volume; the window applies its colour grading to the whole picture.</summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile Profile { get; set; } = new();
}
