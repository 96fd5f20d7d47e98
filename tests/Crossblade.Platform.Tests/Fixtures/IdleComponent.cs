using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Tests.Fixtures;

/// <summary>A component with no steps of its own: an owner for timed sequences.</summary>
public sealed class IdleComponent : Component
{
}
