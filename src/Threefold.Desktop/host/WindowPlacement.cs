using System.Text.Json;
using System.Text.Json.Serialization;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>A rectangle of the desktop in screen pixels.</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>Where and how big the window was when the game last closed.</summary>
internal sealed class WindowRecord
{
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool FullScreen { get; set; }
}

[JsonSerializable(typeof(WindowRecord))]
internal sealed partial class WindowRecordJson : JsonSerializerContext;

/// <summary>Where the window opens and what is kept of it.</summary>
internal readonly record struct WindowPlace(int Width, int Height, int? X, int? Y, bool FullScreen);

/// <summary>
/// Chooses the window's size and place: a size asked for on the command line, else the one
/// remembered, else the game's portrait size at the desktop's scale (a 192-dpi desktop gets a
/// window of the same physical size as a 96-dpi one), never more than 90% of the screen's
/// height. A remembered place that lies on no monitor now is forgotten, and a size larger than
/// the screen is cut to it.
/// </summary>
internal static class WindowPlacement
{
    public const int MinWidth = 270, MinHeight = 480;
    public const float MaxScreenShare = 0.9f;

    public static WindowPlace Choose(WindowRecord? stored, (int Width, int Height)? asked, float scale, ScreenRect[] monitors, int current)
    {
        int? x = null, y = null;
        var screen = monitors.Length == 0 ? new ScreenRect(0, 0, int.MaxValue / 2, int.MaxValue / 2) : monitors[Math.Clamp(current, 0, monitors.Length - 1)];
        if (stored != null)
        {
            foreach (var m in monitors)
            {
                if (!m.Contains(stored.X, stored.Y)) continue;
                (x, y, screen) = (stored.X, stored.Y, m);
                break;
            }
        }
        int w, h;
        if (asked is { } size) (w, h) = size;
        else if (stored is { Width: > 0, Height: > 0 }) (w, h) = (stored.Width, stored.Height);
        else (w, h) = DefaultSize(scale, screen);
        // Cut to the screen (a size asked for too: a window larger than the screen cannot be used).
        w = Math.Max(MinWidth, Math.Min(w, screen.Width));
        h = Math.Max(MinHeight, Math.Min(h, screen.Height));
        return new WindowPlace(w, h, x, y, stored?.FullScreen == true);
    }

    /// <summary>The portrait size at the desktop's scale, kept within 90% of the screen's height
    /// (and its width), in the same shape.</summary>
    public static (int Width, int Height) DefaultSize(float scale, ScreenRect screen)
    {
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1;
        double w = HostOptions.DefaultWidth * scale, h = HostOptions.DefaultHeight * scale;
        var fit = Math.Min(1, Math.Min(screen.Height * MaxScreenShare / h, screen.Width * MaxScreenShare / w));
        return ((int)Math.Round(w * fit), (int)Math.Round(h * fit));
    }

    /// <summary>The record beside the preferences file ("prefs.json" keeps "prefs.window.json").</summary>
    public static string RecordPath(string prefsPath) => SmallFile.Beside(prefsPath, ".window.json");

    /// <summary>The remembered window, or null when there is none or it cannot be read (a
    /// damaged record only costs the remembered place).</summary>
    public static WindowRecord? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return JsonSerializer.Deserialize(File.ReadAllText(path), WindowRecordJson.Default.WindowRecord);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the record whole, so a stop halfway leaves the old one.</summary>
    public static bool Write(string path, WindowRecord record, out string? error)
    {
        error = null;
        try
        {
            SmallFile.WriteWhole(path, JsonSerializer.Serialize(record, WindowRecordJson.Default.WindowRecord));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The window's size and place could not be kept in {path} ({e.Message}).";
            return false;
        }
    }
}
