namespace Crossblade.Platform.Maths;

/// <summary>
/// One key of a <see cref="ResponseCurve"/>: the value at a time, and the slopes (value per unit
/// of time) with which the curve arrives at the key (<see cref="InTangent"/>) and leaves it
/// (<see cref="OutTangent"/>). An infinite tangent makes the curve step: it holds the left key's
/// value up to the next key.
/// </summary>
internal readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
