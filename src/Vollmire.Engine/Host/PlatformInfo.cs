using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Host;

/// <summary>What the game may know about the device and build, and the one way to open a link.</summary>
public sealed class PlatformInfo
{
    public PlatformInfo(string applicationId, string? appVersion = null)
    {
        ApplicationId = applicationId;
        AppVersion = appVersion ?? EntryVersion();
        OperatingSystem = OsName();
        OperatingSystemVersion = Environment.OSVersion.Version.ToString();
        DeviceModel = ReadDeviceModel();
    }

    public bool IsEditor => false;
    public bool IsAndroid => false;
    public string DeviceModel { get; }
    public string OperatingSystem { get; }
    public string OperatingSystemVersion { get; }
    public string AppVersion { get; }
    public string ApplicationId { get; }

    /// <summary>Set in tests to see links instead of opening them.</summary>
    public Action<string>? UrlOpener { get; set; }

    private static readonly string[] AllowedSchemes = { "http", "https", "mailto", "market" };

    /// <summary>
    /// Opens a link with the system's handler, through the shell-execute API (never a command line).
    /// Only absolute http, https, mailto and market links without control characters are accepted.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsSafeUrl(url))
        {
            Log.Warning("Refused to open a link that is not a plain web or mail link.");
            return false;
        }
        if (UrlOpener is not null) { UrlOpener(url); return true; }
        try
        {
            using var p = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open the link: {e.Message}");
            return false;
        }
    }

    public static bool IsSafeUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        foreach (var ch in url)
            if (char.IsControl(ch) || ch == ' ') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) >= 0 && !url.StartsWith('-');
    }

    private static string EntryVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (info is not null)
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string OsName()
    {
        if (System.OperatingSystem.IsLinux()) return "Linux";
        if (System.OperatingSystem.IsWindows()) return "Windows";
        if (System.OperatingSystem.IsMacOS()) return "macOS";
        return RuntimeInformation.OSDescription;
    }

    private static string ReadDeviceModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (System.OperatingSystem.IsLinux() && File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0 && name.Length < 100) return name;
            }
        }
        catch (Exception)
        {
            // Not readable here: fall through to the generic name.
        }
        return $"Desktop ({RuntimeInformation.OSArchitecture})";
    }
}
