using System.Numerics;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Bodies;

/// <summary>One horizontal cross-section of a lofted body part: an ellipse at a centre, with the bone weights of its vertices.</summary>
internal readonly record struct LoftRing(Vector3 Centre, float HalfX, float HalfZ, BoneWeight4 Weight);
