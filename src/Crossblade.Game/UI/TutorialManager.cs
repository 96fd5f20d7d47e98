using Crossblade.Game.Services;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.UI;

/// <summary>
/// Plays the tutorial hand's demonstrations one after another in a loop while the game waits in
/// MENU, and stops them when play begins.
/// </summary>
public sealed class TutorialManager : SceneSingleton<TutorialManager>
{
    // ---- authored
    public Node? hand;
    public Node? hint;
    public List<Tutorial> tutorials = new();

    // ---- runtime
    public int tutorialIndex;

    // Every demonstration starts hidden. This is done on creation, which comes before any start
    // step, so the game controller's start of the first demonstration always comes after it.
    protected override void OnClaimed()
    {
        foreach (var t in tutorials) t.Node.SetActive(false);
    }

    protected override void OnEnable() => Tutorial.OnTutorialAnimationComplete += OnTutorialAnimationComplete;

    protected override void OnDisable() => Tutorial.OnTutorialAnimationComplete -= OnTutorialAnimationComplete;

    public static void StartTutorial()
    {
        var manager = instance.OrNull();
        if (manager == null || manager.tutorials.Count == 0) return;
        manager.hand?.SetActive(true);
        manager.hint?.SetActive(true);
        var current = manager.tutorials[manager.tutorialIndex];
        current.Node.SetActive(true);
        current.StartAnimation();
    }

    public static void StopTutorial()
    {
        var manager = instance.OrNull();
        if (manager == null || manager.tutorials.Count == 0) return;
        manager.tutorials[manager.tutorialIndex].StopAnimation();
        manager.tutorialIndex = 0;
        manager.tutorials[0].Node.SetActive(false);
        manager.hand?.SetActive(false);
        manager.hint?.SetActive(false);
        foreach (var t in manager.tutorials) t.Node.SetActive(false);
    }

    /// <summary>On to the next demonstration, wrapping round to the first.</summary>
    public void OnTutorialAnimationComplete()
    {
        if (tutorials.Count == 0) return;
        tutorials[tutorialIndex].Node.SetActive(false);
        tutorialIndex++;
        if (tutorialIndex == tutorials.Count) tutorialIndex = 0;
        var next = tutorials[tutorialIndex];
        next.Node.SetActive(true);
        next.StartAnimation();
    }
}
