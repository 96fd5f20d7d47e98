namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>Tests that use the (virtual) display run one class at a time: each may start and stop its own Xvfb.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "Display";
}
