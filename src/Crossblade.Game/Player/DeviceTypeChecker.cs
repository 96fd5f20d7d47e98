using Crossblade.Platform;

namespace Crossblade.Game.Player;

/// <summary>Tells a phone from a tablet by the screen's shape and physical size; this sets the steering sensitivity.</summary>
public static class DeviceTypeChecker
{
    public enum ENUM_Device_Type
    {
        Tablet = 0,
        Phone = 1,
    }

    private const float PhoneMaxDiagonalInches = 6.5f;

    /// <summary>The screen diagonal in inches from its pixels and density; infinite when the density is 0.</summary>
    public static float DeviceDiagonalSizeInInches()
    {
        var screen = Engine.Current!.Screen;
        float dpi = screen.Dpi;
        float w = screen.Width / dpi;
        float h = screen.Height / dpi;
        return MathF.Sqrt(w * w + h * h);
    }

    /// <summary>A phone when the screen is 2:1 or longer (whole-number ratio above 1) or at most 6.5 inches across.</summary>
    public static ENUM_Device_Type GetDeviceType()
    {
        var screen = Engine.Current!.Screen;
        int longer = Math.Max(screen.Width, screen.Height);
        int shorter = Math.Max(1, Math.Min(screen.Width, screen.Height));
        int ratio = longer / shorter;
        return ratio > 1 || DeviceDiagonalSizeInInches() <= PhoneMaxDiagonalInches ? ENUM_Device_Type.Phone : ENUM_Device_Type.Tablet;
    }
}
