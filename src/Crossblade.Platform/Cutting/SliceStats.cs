namespace Crossblade.Platform.Cutting;

/// <summary>
/// What the last <see cref="MeshSlicer.Slice"/> found along the cut: how many triangles it split,
/// how many closed outlines and holes it capped, how many cut chains did not close (they belong
/// to open surfaces, such as a face decal or a hair shell, and get no cap), and how many holes lay
/// inside no outline (only an inside-out or open mesh makes those) and were left uncapped.
/// </summary>
public readonly record struct SliceStats(int SplitTriangles, int OuterLoops, int Holes, int OpenChains, int OrphanHoles);
