using System.Diagnostics;

namespace Longhaul.Engine.Services;

/// <summary>
/// Opens web pages in the system's browser. Only absolute http and https addresses are opened, and the address is
/// handed to the opener as one argument (never through a shell), so a link can never run a command. When no browser
/// can be started, <see cref="CannotOpen"/> fires with the address so the game can show it for copying.
/// </summary>
public class Links
{
    private readonly Log? log;

    /// <summary>A link opener that logs failures to <paramref name="log"/>.</summary>
    public Links(Log? log = null) => this.log = log;

    /// <summary>Fires with an address that could not be opened (no browser, or not a web address).</summary>
    public event Action<string>? CannotOpen;

    /// <summary>Whether an address is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>Opens an address in the browser; false (and <see cref="CannotOpen"/>) when it could not.</summary>
    public bool Open(string address)
    {
        if (!IsWebAddress(address))
        {
            log?.Warning($"Not a web address, not opened: \"{address}\"");
            CannotOpen?.Invoke(address);
            return false;
        }
        try
        {
            if (Launch(new Uri(address).AbsoluteUri))
            {
                return true;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log?.Warning($"No browser could open {address}: {e.Message}");
        }
        CannotOpen?.Invoke(address);
        return false;
    }

    /// <summary>Starts the system's opener for an address already checked; false when there is none.</summary>
    protected virtual bool Launch(string address)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
            start.RedirectStandardError = true;
            start.RedirectStandardOutput = true;
        }
        using var process = Process.Start(start);
        return process is not null;
    }
}
