namespace Longhaul.Engine.Services;

/// <summary>
/// Fetches a short text from an address off the main thread: https only (an address in clear text is refused), with
/// a time-out of at most <see cref="MaxTime"/>. Call <see cref="Start"/>, then look at <see cref="Done"/> once a frame;
/// nothing here ever blocks the frame.
/// </summary>
public sealed class TextDownload
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false });
    private Task<string>? task;

    /// <summary>The longest a download may take.</summary>
    public static readonly TimeSpan MaxTime = TimeSpan.FromSeconds(3);

    /// <summary>Starts fetching <paramref name="address"/>; a bad or clear-text address fails at once.</summary>
    public void Start(string address, TimeSpan? timeout = null)
    {
        var limit = timeout is { } t && t < MaxTime ? t : MaxTime;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            task = Task.FromException<string>(new InvalidOperationException($"Only https addresses are fetched, not \"{address}\"."));
            return;
        }
        task = Fetch(uri, limit);
    }

    private static async Task<string> Fetch(Uri uri, TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        using var response = await Client.GetAsync(uri, cancel.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
    }

    /// <summary>Whether the download has ended (well or not).</summary>
    public bool Done => task is { IsCompleted: true };

    /// <summary>The text fetched, or null while running or after a failure.</summary>
    public string? Text => task is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>Why it failed, or null.</summary>
    public string? Problem => task is { IsFaulted: true } t ? (t.Exception?.InnerException?.Message ?? "failed")
        : task is { IsCanceled: true } ? "it took too long" : null;
}
