/*
 * Holds back the painting of each interface picture until something asks for it. A private lazy
 * field wraps each painter call, and the matching property or method reads its value, so the first
 * read paints on the calling thread and later reads get the stored result. Paintings offers the
 * same lazies as separate actions, so a caller can run them ahead of use; whichever comes first,
 * the action or a property, does the work.
 */
using Crossblade.Game.Art;
using Crossblade.Game.Art.Interface;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Content;

/// <summary>The interface's pictures, painted once per process and shared by every scene.</summary>
internal static class InterfacePictures
{
    /// <summary>
    /// Lazy's default mode lets one thread paint while others asking for the same picture wait. If
    /// the painter throws, the exception is kept and thrown again on each later read.
    /// </summary>
    private static readonly Lazy<Picture> s_heartLit = new(InterfacePainter.HeartLit);
    private static readonly Lazy<Picture> s_heartDark = new(InterfacePainter.HeartDark);
    private static readonly Lazy<Picture> s_coin = new(InterfacePainter.MoneyIcon);
    private static readonly Lazy<Picture> s_pointer = new(InterfacePainter.Pointer);
    private static readonly Lazy<Picture> s_hand = new(InterfacePainter.TutorialHand);
    private static readonly Lazy<Picture> s_panel = new(InterfacePainter.Panel);
    private static readonly Lazy<Picture> s_button = new(InterfacePainter.Button);
    private static readonly Lazy<Picture> s_circle = new(InterfacePainter.Circle);
    private static readonly Lazy<Picture> s_bar = new(InterfacePainter.Bar);
    private static readonly Lazy<Picture> s_gear = new(InterfacePainter.GearIcon);
    private static readonly Lazy<Picture> s_home = new(InterfacePainter.HomeIcon);
    /// <summary>
    /// Two entries per kind, on before off, with the kinds in the order of their enum values;
    /// Switch computes its index from this layout.
    /// </summary>
    private static readonly Lazy<Picture>[] s_switches =
    {
        new(() => InterfacePainter.SwitchIcon(SwitchIconKind.Music, true)),
        new(() => InterfacePainter.SwitchIcon(SwitchIconKind.Music, false)),
        new(() => InterfacePainter.SwitchIcon(SwitchIconKind.Sound, true)),
        new(() => InterfacePainter.SwitchIcon(SwitchIconKind.Sound, false)),
        new(() => InterfacePainter.SwitchIcon(SwitchIconKind.Haptic, true)),
        new(() => InterfacePainter.SwitchIcon(SwitchIconKind.Haptic, false)),
    };
    /// <summary>
    /// These fields must stay above Paintings: static initialisers run in textual order, and one
    /// placed below would still be null when that list is built.
    /// </summary>
    private static readonly Lazy<Picture> s_reduceMotionOn = new(() => ReduceMotionIcon.Paint(true));
    private static readonly Lazy<Picture> s_reduceMotionOff = new(() => ReduceMotionIcon.Paint(false));

    /// <summary>Paints every picture now that has not been painted yet, each on its own.</summary>
    internal static IReadOnlyList<Action> Paintings { get; } = new Lazy<Picture>[]
    {
        s_heartLit, s_heartDark, s_coin, s_pointer, s_hand, s_panel, s_button, s_circle, s_bar, s_gear, s_home,
        s_reduceMotionOn, s_reduceMotionOff,
    }.Concat(s_switches).Select(picture => (Action)(() => _ = picture.Value)).ToArray();

    public static Picture HeartLit => s_heartLit.Value;

    public static Picture HeartDark => s_heartDark.Value;

    public static Picture Coin => s_coin.Value;

    public static Picture Pointer => s_pointer.Value;

    public static Picture Hand => s_hand.Value;

    public static Picture Panel => s_panel.Value;

    public static Picture Button => s_button.Value;

    public static Picture Circle => s_circle.Value;

    public static Picture Bar => s_bar.Value;

    public static Picture Gear => s_gear.Value;

    public static Picture Home => s_home.Value;

    /// <summary>
    /// A kind of value 1 that is off gives 1 * 2 + 1 = 3, the fourth entry.
    /// </summary>
    public static Picture Switch(SwitchIconKind kind, bool on) => s_switches[(int)kind * 2 + (on ? 0 : 1)].Value;

    /// <summary>The reduce-motion switch's icon, on or off.</summary>
    public static Picture ReduceMotion(bool on) => (on ? s_reduceMotionOn : s_reduceMotionOff).Value;
}
