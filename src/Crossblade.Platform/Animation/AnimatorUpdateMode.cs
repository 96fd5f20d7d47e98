namespace Crossblade.Platform.Animation;

/// <summary>Which clock an animator plays by.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: the global time scale slows or freezes it.</summary>
    Normal,
    /// <summary>Real time: it keeps playing whatever the time scale.</summary>
    UnscaledTime,
}
