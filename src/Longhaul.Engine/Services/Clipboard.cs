namespace Longhaul.Engine.Services;

/// <summary>
/// The system's clipboard, as far as the host can reach it. This base keeps the text in the game only; the window
/// host registers one that writes the system's clipboard.
/// </summary>
public class Clipboard
{
    /// <summary>The text copied last in this run.</summary>
    public string? Text { get; private set; }

    /// <summary>Copies a text; true when it reached the system's clipboard.</summary>
    public bool Copy(string text)
    {
        Text = text;
        return CopyToSystem(text);
    }

    /// <summary>Writes the system's clipboard; false when there is none to write.</summary>
    protected virtual bool CopyToSystem(string text) => false;
}
