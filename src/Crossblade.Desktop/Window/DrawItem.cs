using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Desktop.Window;

/// <summary>
/// One chunk of one renderer to draw this frame, with the material it draws in and the renderer's
/// overlay, and whether it can be seen from the camera (one out of view may still cast a shadow into it).
/// A merged chunk also carries the renderer's materials, whose colours its parts take from the palette.
/// </summary>
internal readonly record struct DrawItem(GpuMesh Mesh, int Chunk, Material Material, Matrix4x4 Transform, float Depth, bool CastsShadow, Color Overlay, bool InView = true, Vector3 Centre = default, float Radius = float.PositiveInfinity, List<Material>? Palette = null);
