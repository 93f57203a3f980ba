using System.Diagnostics;
using System.Globalization;

namespace DuskHouse.Engine;

/// <summary>Application services: quitting, links, identity, language, platform, frame rate, cursor.</summary>
public static class Application
{
    public const string Identifier = "com.duskwright.duskhouse";
    public const string ProductName = "Dusk House";

    static EngineHost Host => EngineHost.Require;

    public static void Quit() => EngineHost.Current?.Quit();

    public static bool IsQuitting => EngineHost.Current?.QuitRequested ?? false;

    /// <summary>Opens an http or https address in the desktop's browser. Anything else is refused and logged.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        return Host.Platform.OpenUrl(uri);
    }

    /// <summary>Starts the desktop opener with the address as a single argument, never through a shell.</summary>
    public static bool OpenWithDesktop(Uri uri)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"cannot open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The English name of the user interface's language ("English", "German", "Chinese").</summary>
    public static string SystemLanguage
    {
        get
        {
            var culture = SystemCulture ?? CultureInfo.CurrentUICulture;
            while (!culture.Parent.Equals(CultureInfo.InvariantCulture) && culture.Parent.Name.Length > 0)
                culture = culture.Parent;
            var name = culture.EnglishName;
            int paren = name.IndexOf(" (", StringComparison.Ordinal);
            if (paren > 0)
                name = name[..paren];
            return string.IsNullOrEmpty(name) || culture.Equals(CultureInfo.InvariantCulture) ? "English" : name;
        }
    }

    /// <summary>Overrides the culture the system language is read from (tests, the --language option).</summary>
    public static CultureInfo? SystemCulture { get; set; }

    public static RuntimePlatform Platform => EngineHost.Current?.Platform.Platform ?? RuntimePlatform.Headless;

    public static bool IsMobilePlatform => false;

    /// <summary>The frame rate the window aims at; 0 or less follows the display.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool CursorLocked
    {
        get => EngineHost.Current?.Platform.CursorLocked ?? false;
        set { if (EngineHost.Current != null) Host.Platform.CursorLocked = value; }
    }

    public static bool CursorVisible
    {
        get => EngineHost.Current?.Platform.CursorVisible ?? true;
        set { if (EngineHost.Current != null) Host.Platform.CursorVisible = value; }
    }

    public static int ScreenWidth => EngineHost.Current?.Platform.ScreenWidth ?? 1280;
    public static int ScreenHeight => EngineHost.Current?.Platform.ScreenHeight ?? 720;
}
