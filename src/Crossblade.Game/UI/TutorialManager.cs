using Crossblade.Platform.Scene;

namespace Crossblade.Game.UI;

/// <summary>Runs the tutorial hand in MENU. This first version records whether it is playing.</summary>
public sealed class TutorialManager : Component
{
    public static TutorialManager? instance;

    public bool isPlaying;

    protected override void OnCreate() => instance = this;

    public static void StartTutorial()
    {
        if (instance.IsPresent()) instance!.isPlaying = true;
    }

    public static void StopTutorial()
    {
        if (instance.IsPresent()) instance!.isPlaying = false;
    }
}
