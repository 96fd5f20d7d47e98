namespace Crossblade.Platform.Animation;

/// <summary>A key of a track: what <see cref="KeySearch"/> needs of it.</summary>
internal interface ITimedKey
{
    /// <summary>The key's time in the clip, in seconds.</summary>
    float Time { get; }
}
