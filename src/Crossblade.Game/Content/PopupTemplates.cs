/*
 * Builds the node trees of the fail, win and settings popups and finds their templates by path.
 * Table and Find name the same three paths, so a new popup needs an entry in both, besides a
 * template and a build method. Each build method takes a root and a panel from Frame, hangs its
 * parts on the panel, hands the popup component the parts it works with, and adds that component
 * to the root last. The buttons' actions capture the component, so it is created before them. The
 * settings are split into pages, and each stepper row writes its widgets back into its
 * SettingsStepper.
 */
using System.Numerics;
using Crossblade.Game.Art.Interface;
using Crossblade.Game.Player;
using Crossblade.Game.Services;
using Crossblade.Game.UI;
using Crossblade.Platform.Display;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using static Crossblade.Game.Content.UIBuild;

namespace Crossblade.Game.Content;

/// <summary>
/// The popups' templates, each at its resource path: a darkened backdrop that keeps presses off
/// the 3D view, a rounded panel, a title and the popup's own parts and buttons.
/// </summary>
internal static class PopupTemplates
{
    /// <summary>
    /// The paths are joined from constants so that they stay constants themselves, which Find needs
    /// to use them as switch patterns.
    /// </summary>
    public const string Prefix = "UI/Popups/";
    public const string FailPath = Prefix + "FailPopup";
    public const string WinPath = Prefix + "WinPopup";
    public const string SettingsPath = Prefix + "SettingsPopup";

    /// <summary>
    /// Static fields are set in the order they are written, so FrameCapRow, OnOff, NothingMore and
    /// SwitchBack further down still hold their defaults when these three lines run. BuildSettings
    /// reads them and must not run this early.
    /// </summary>
    private static readonly Template s_fail = new("FailPopup", BuildFail);
    private static readonly Template s_win = new("WinPopup", BuildWin);
    private static readonly Template s_settings = new("SettingsPopup", BuildSettings);

    /// <summary>The popup table of the scene's popup manager.</summary>
    public static List<UIPopupManager.Popup> Table() => new()
    {
        new(UIPopupManager.PopupType.FAIL, FailPath),
        new(UIPopupManager.PopupType.WIN, WinPath),
        new(UIPopupManager.PopupType.SETTING, SettingsPath),
    };

    /// <summary>The template at a resource path under <see cref="Prefix"/>, or null.</summary>
    public static Template? Find(string path) => path switch
    {
        FailPath => s_fail,
        WinPath => s_win,
        SettingsPath => s_settings,
        _ => null,
    };

    private static Node BuildFail()
    {
        var (root, panel) = Frame("FailPopup", 470f);
        var popup = new UIFailPopup();
        Text(panel, "Title", At(0.5f, 1f, 0f, -64f, 420f, 56f), "OUT OF HEARTS", 46f, UIBuild.Warm);
        // Three circles on one centre make the counter's ring: the track, the warm circle over it,
        // and a smaller face that hides the middle. With 190 against 150 the rim left showing is
        // 20 wide. The face has to come after the other two.
        Image(panel, "CounterBack", At(0.5f, 0.5f, 0f, 40f, 190f, 190f), InterfacePictures.Circle, Track);
        var counter = Image(panel, "Counter", At(0.5f, 0.5f, 0f, 40f, 190f, 190f), InterfacePictures.Circle, UIBuild.Warm);
        // A radial fill lets the warm circle show as a partial sweep, with the track seen where
        // the sweep is missing.
        counter.FillMethod = UIFillMethod.Radial360;
        Image(panel, "CounterFace", At(0.5f, 0.5f, 0f, 40f, 150f, 150f), InterfacePictures.Circle, new Color(0.98f, 0.96f, 0.92f));
        var counterText = Text(panel, "Seconds", At(0.5f, 0.5f, 0f, 44f, 150f, 110f), "5", 96f, UIBuild.Ink, outline: false);
        Button(panel, "ReviveButton", At(0.5f, 0f, 0f, 130f, 300f, 84f), InterfacePictures.Button, UIBuild.Go, "REVIVE", 42f, () => popup.Revive());
        // The button itself is clear and has no caption, so only the stretched text added to its
        // node below is seen, while the button still takes the press.
        var noThanks = Button(panel, "NoThanksButton", At(0.5f, 0f, 0f, 56f, 220f, 52f), InterfacePictures.Button, Color.Clear, "", 0f, () => popup.NoThanks());
        Text(noThanks.Node, "Label", UIRect.Stretched(), "No thanks", 30f, new Color(0.45f, 0.42f, 0.5f), outline: false);
        popup.counterImage = counter;
        popup.counterText = counterText;
        root.AddComponent(popup);
        return root;
    }

    private static Node BuildWin()
    {
        var (root, panel) = Frame("WinPopup", 440f);
        var popup = new UIWinPopup();
        Text(panel, "Title", At(0.5f, 1f, 0f, -64f, 420f, 56f), "LEVEL COMPLETE!", 46f, UIBuild.Go);
        var coin = Image(panel, "Coin", At(0.5f, 0.5f, -55f, 20f, 100f, 100f), InterfacePictures.Coin);
        // Aligned left so that a longer number grows away from the coin instead of over it.
        var counter = Text(panel, "Money", At(0.5f, 0.5f, 85f, 20f, 160f, 90f), "0", 80f, UIBuild.Gold, UITextAlignment.Left);
        Button(panel, "NextLevelButton", At(0.5f, 0f, 0f, 70f, 320f, 88f), InterfacePictures.Button, UIBuild.Go, "NEXT LEVEL", 42f, () => popup.NextLevel());
        popup.moneyIcon = coin;
        popup.moneyCounterText = counter;
        root.AddComponent(popup);
        return root;
    }

    // The later pages of the settings lay out these rows, so many to a page, in this order.
    private const int StepperRowsPerPage = 4;
    /// <summary>
    /// With four rows to a page the rows stand at 125, 30, -65 and -160. A fifth row would fall at
    /// -255, down towards the close button, so change the spacing together with the row count.
    /// </summary>
    private const float StepperRowSpacing = 95f;
    private const float FirstStepperRowY = 125f;

    private static Node BuildSettings()
    {
        var (root, panel) = Frame("SettingsPopup", 700f);
        var popup = new UISettings();
        Text(panel, "Title", At(0.5f, 1f, 0f, -64f, 420f, 56f), "SETTINGS", 46f, UIBuild.Ink, outline: false);

        // Two rows of two: the sounds above, what is felt and seen below.
        var switches = Element(panel, "SwitchesPage", UIRect.Stretched());
        // The switches go in first, which makes them page one and sets the numbering of the
        // stepper pages below.
        popup.pages.Add(switches);
        popup.musicIcon = Switch(switches, "Music", -110f, 100f, "MUSIC", () => popup.SwitchMusic());
        popup.sfxIcon = Switch(switches, "Sound", 110f, 100f, "SOUND", () => popup.SwitchSFX());
        popup.hapticIcon = Switch(switches, "Haptic", -110f, -100f, "HAPTICS", () => popup.SwitchHaptic());
        popup.reduceMotionIcon = Switch(switches, "ReduceMotion", 110f, -100f, "Reduce motion", () => popup.SwitchReduceMotion());
        // Switch creates its icons without a picture, so the popup gets an on and an off picture
        // for each of them.
        popup.musicOnSprite = InterfacePictures.Switch(SwitchIconKind.Music, true);
        popup.musicOffSprite = InterfacePictures.Switch(SwitchIconKind.Music, false);
        popup.sfxOnSprite = InterfacePictures.Switch(SwitchIconKind.Sound, true);
        popup.sfxOffSprite = InterfacePictures.Switch(SwitchIconKind.Sound, false);
        popup.hapticOnSprite = InterfacePictures.Switch(SwitchIconKind.Haptic, true);
        popup.hapticOffSprite = InterfacePictures.Switch(SwitchIconKind.Haptic, false);
        popup.reduceMotionOnSprite = InterfacePictures.ReduceMotion(true);
        popup.reduceMotionOffSprite = InterfacePictures.ReduceMotion(false);

        // The iterator makes new steppers each time it is run, so it is run once and its results
        // kept. Stepper then fills in the widgets of these same objects; a second run would give
        // steppers without any.
        popup.steppers.AddRange(SettingsSteppers());
        Node? page = null;
        for (int i = 0; i < popup.steppers.Count; i++)
        {
            int row = i % StepperRowsPerPage;
            // Row 0 comes up at i = 0, 4 and so on, so a page exists before the first row needs
            // one. Seven steppers give a page of four and a page of three.
            if (row == 0)
            {
                // The switches page is already counted, so the first stepper page is named
                // StepperPage2 and the next StepperPage3.
                page = Element(panel, "StepperPage" + (popup.pages.Count + 1), UIRect.Stretched());
                popup.pages.Add(page);
            }
            Stepper(page!, popup.steppers[i], FirstStepperRowY - row * StepperRowSpacing);
        }

        // The page turner, under the title.
        Button(panel, "PreviousPageButton", At(0.5f, 1f, -150f, -140f, 64f, 64f), InterfacePictures.Circle, SwitchBack, "<", 40f, () => popup.PreviousPage()).StartsFocus = false;
        // "1/1" is only a starting text, since three pages are built here; the popup is given the
        // text so it can write the real numbers.
        popup.pageText = Text(panel, "PageNumber", At(0.5f, 1f, 0f, -140f, 160f, 44f), "1/1", 34f, UIBuild.Ink, outline: false);
        Button(panel, "NextPageButton", At(0.5f, 1f, 150f, -140f, 64f, 64f), InterfacePictures.Circle, SwitchBack, ">", 40f, () => popup.NextPage()).StartsFocus = false;

        Button(panel, "CloseButton", At(0.5f, 0f, 0f, 64f, 260f, 80f), InterfacePictures.Button, UIBuild.Warm, "CLOSE", 40f, () => popup.Close());
        root.AddComponent(popup);
        return root;
    }

    /// <summary>The rows of the settings' later pages.</summary>
    private static IEnumerable<SettingsStepper> SettingsSteppers()
    {
        // The three volume rows read and save separate values but share one range and one apply
        // action.
        yield return new SettingsStepper("MasterVolume", "VOLUME", PersistenceManager.Volume, 10, PersistenceManager.GetMasterVolume, PersistenceManager.SaveMasterVolume, StoredSettings.ApplyVolumes, "%");
        yield return new SettingsStepper("MusicVolume", "MUSIC", PersistenceManager.Volume, 10, PersistenceManager.GetMusicVolume, PersistenceManager.SaveMusicVolume, StoredSettings.ApplyVolumes, "%");
        yield return new SettingsStepper("EffectsVolume", "SOUND", PersistenceManager.Volume, 10, PersistenceManager.GetEffectsVolume, PersistenceManager.SaveEffectsVolume, StoredSettings.ApplyVolumes, "%");
        yield return new SettingsStepper("PointerSensitivity", "SENSITIVITY", PersistenceManager.PointerSensitivity, 10, PersistenceManager.GetPointerSensitivity, PersistenceManager.SavePointerSensitivity, PlayerSwordInput.ApplyPointerSensitivity, "%");
        // These show what the window is asked for (F11 changes full screen too).
        yield return new SettingsStepper("FrameCap", "FRAME CAP", FrameCapRow, 1, () => FrameCapRow.Clamp(IndexOfFrameCap(StoredSettings.Display.FrameCap)), i => StoredSettings.ChooseFrameCap(FrameCap.Choices[i]), NothingMore, format: i => FrameCapWords(FrameCap.Choices[i]));
        // A stepper works in whole numbers, so the bool is read as 1 or 0 and turned back with on
        // == 1. The isSwitch flag makes Stepper lay out one button instead of two.
        yield return new SettingsStepper("FullScreen", "FULL SCREEN", OnOff, 1, () => StoredSettings.Display.FullScreen ? 1 : 0, on => StoredSettings.ChooseFullScreen(on == 1), NothingMore, format: on => on == 1 ? "ON" : "OFF", isSwitch: true);
        yield return new SettingsStepper("SmoothEdges", "SMOOTH EDGES", OnOff, 1, () => StoredSettings.Display.SmoothEdges ? 1 : 0, on => StoredSettings.ChooseSmoothEdges(on == 1), NothingMore, format: on => on == 1 ? "ON" : "OFF", isSwitch: true);
    }

    // The frame cap row steps through the choices in their order: 30, 60, 120, the display's rate, vsync.
    private static readonly IntSetting FrameCapRow = new(0, FrameCap.Choices.Count - 1, IndexOfFrameCap(FrameCap.Default));
    private static readonly IntSetting OnOff = new(0, 1, 0);
    /// <summary>
    /// Fills the apply action of rows whose save action already hands the choice to StoredSettings.
    /// </summary>
    private static readonly Action NothingMore = () => { };

    /// <summary>
    /// Gives -1 for a cap that is not among the choices. The frame cap row passes the result
    /// through Clamp before using it as an index, but FrameCapRow's own default does not, so
    /// FrameCap.Default has to be one of the choices.
    /// </summary>
    private static int IndexOfFrameCap(int cap)
    {
        for (int i = 0; i < FrameCap.Choices.Count; i++)
            if (FrameCap.Choices[i] == cap) return i;
        return -1;
    }

    /// <summary>
    /// DisplayRate and Vsync share the list with real rates, so they are caught before the number
    /// is printed: 60 shows as "60", Vsync as a word.
    /// </summary>
    private static string FrameCapWords(int cap) => cap switch
    {
        FrameCap.DisplayRate => "DISPLAY",
        FrameCap.Vsync => "VSYNC",
        _ => cap.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    // A row: the setting's name on the left, then "-", the value and "+".
    private static void Stepper(Node page, SettingsStepper stepper, float y)
    {
        Text(page, stepper.Name + "Label", At(0.5f, 0.5f, -115f, y, 210f, 40f), stepper.Label, 26f, UIBuild.Ink, outline: false);
        // A switch row sets only moreButton and valueText. Its lessButton stays unset here, so
        // code that goes through the steppers must allow for that.
        if (stepper.IsSwitch)
        {
            // One wide button over where "-", the value and "+" would be; its label is the value.
            stepper.moreButton = Button(page, stepper.Name + "Button", At(0.5f, 0.5f, 115f, y, 214f, 64f), InterfacePictures.Circle, SwitchBack, "", 0f, () => stepper.Move(1));
            // The text hangs on the button's node, not the page, so that stretching it covers just
            // the button.
            stepper.valueText = Text(stepper.moreButton.Node, "Value", UIRect.Stretched(), "", 30f, UIBuild.Ink, outline: false);
            return;
        }
        // The two buttons are 64 wide and centred on 40 and 190, so the group runs from 8 to 222.
        // That is the 214 of a switch row's single button around 115; move one and the other must
        // follow.
        stepper.lessButton = Button(page, stepper.Name + "LessButton", At(0.5f, 0.5f, 40f, y, 64f, 64f), InterfacePictures.Circle, SwitchBack, "-", 44f, () => stepper.Move(-1));
        // A word such as "DISPLAY" fits between the buttons only a little smaller than a number.
        stepper.valueText = Text(page, stepper.Name + "Value", At(0.5f, 0.5f, 115f, y, 90f, 40f), "", stepper.ShowsWords ? 22f : 30f, UIBuild.Ink, outline: false);
        stepper.moreButton = Button(page, stepper.Name + "MoreButton", At(0.5f, 0.5f, 190f, y, 64f, 64f), InterfacePictures.Circle, SwitchBack, "+", 44f, () => stepper.Move(1));
    }

    // The popup's root fills the popup layer; the backdrop takes every press beneath the panel's buttons.
    private static (Node root, Node panel) Frame(string name, float panelHeight)
    {
        // The root has no parent yet; whoever uses the template places it.
        var root = Element(null, name, UIRect.Stretched());
        // Added before the panel so that it lies beneath it. It has no picture, only its colour.
        var backdrop = Image(root, "Backdrop", UIRect.Stretched(), null, UIBuild.Backdrop);
        backdrop.Node.AddComponent(new UIPointerBlocker());
        var panel = Image(root, "Panel", At(0.5f, 0.5f, 0f, 0f, 480f, panelHeight), InterfacePictures.Panel, new Color(0.98f, 0.96f, 0.92f));
        // One panel picture serves heights of 440, 470 and 700 at the same width, so it must be
        // free to stretch out of its own proportions.
        panel.PreserveAspect = false;
        RoundedPanel(panel);
        return (root, panel.Node);
    }

    private static readonly Color SwitchBack = new(0.9f, 0.88f, 0.95f);

    /// <summary>
    /// Returns the icon, not the button, because the icon is what the popup changes. The label
    /// belongs to the panel and sits 82 below the button's centre: a switch at 100 has its label at
    /// 18, clear of the lower row's button, which reaches up to -45.
    /// </summary>
    private static UIImage Switch(Node panel, string name, float x, float y, string label, Action onClick)
    {
        var button = Button(panel, name + "Button", At(0.5f, 0.5f, x, y, 110f, 110f), InterfacePictures.Circle, SwitchBack, "", 0f, onClick);
        var icon = Image(button.Node, "Icon", UIRect.Stretched(18f, 18f, 18f, 18f), null, Color.White);
        Text(panel, name + "Label", At(0.5f, 0.5f, x, y - 82f, 210f, 32f), label, 26f, UIBuild.Ink, outline: false);
        return icon;
    }
}
