namespace Crossblade.Desktop.Window;

/// <summary>How the edges of the 3D scene are kept from showing stairs.</summary>
public enum SceneSmoothing
{
    /// <summary>The scene is drawn 4x multisampled and resolved: the better picture, cheap on a graphics card.</summary>
    Multisample,

    /// <summary>
    /// The scene is drawn one sample a pixel and the colour grading smooths its edges as it copies it
    /// (<see cref="ColorGradingPass"/>): on a software rasterizer multisampling costs about as much
    /// as the rest of the frame together.
    /// </summary>
    EdgeFilter,

    /// <summary>The scene is drawn one sample a pixel and copied as it is: stairs show, the frame costs least (the player's choice).</summary>
    None,
}
