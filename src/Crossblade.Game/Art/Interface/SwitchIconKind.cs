namespace Crossblade.Game.Art.Interface;

/// <summary>The settings a switch in the settings panel turns on and off, each with its own icon.</summary>
internal enum SwitchIconKind
{
    /// <summary>The background music: two beamed notes.</summary>
    Music,
    /// <summary>The sound effects: a speaker sending out waves.</summary>
    Sound,
    /// <summary>Vibration: a phone shaking.</summary>
    Haptic,
}
