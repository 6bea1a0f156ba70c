namespace Velmoro.Engine.SystemServices;

/// <summary>How a host hands a link to the system (a desktop's opener); none in a headless run.</summary>
public interface ILinkHandler
{
    /// <summary>
    /// Opens <paramref name="link"/>, or <paramref name="fallback"/> where nothing handles the link's
    /// scheme. Must not hold up the main loop; any failure goes to <paramref name="log"/> as one line,
    /// and the task ends false.
    /// </summary>
    Task<bool> Open(Uri link, Uri? fallback, Action<string> log);
}

/// <summary>
/// Opens links with the system. Store links (market://details?id=X) fall back to the same
/// application's https store page where the machine has no store app. Requests of the frame are
/// kept for the trace.
/// </summary>
public sealed class LinkOpener
{
    const string StorePage = "https://play.google.com/store/apps/details?id=";

    readonly Log log;
    readonly List<string> requestedThisFrame = new();
    // set by the opener's own thread when it gave up; taken by the main loop
    string? unopened;

    internal LinkOpener(Log log) => this.log = log;

    /// <summary>Null: links are only logged and traced.</summary>
    public ILinkHandler? Handler { get; set; }

    public IReadOnlyList<string> RequestedThisFrame => requestedThisFrame;

    /// <summary>
    /// The web address of a link the system could not open since the last call (a store link's
    /// web page), so the game can show it for the player to type; null when there is none.
    /// </summary>
    public string? TakeUnopened() => Interlocked.Exchange(ref unopened, null);

    public void Open(string link)
    {
        requestedThisFrame.Add(link);
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || !(uri.Scheme is "market" or "http" or "https"))
        {
            log.Info($"open link: refused '{link}': only store and web links are opened");
            return;
        }
        if (Handler == null)
        {
            log.Info($"open link: {link} (no system opener in this run)");
            return;
        }
        var page = StoreFallback(uri);
        string address = (page ?? uri).AbsoluteUri;
        Handler.Open(uri, page, log.Info).ContinueWith(
            t => { if (!t.IsCompletedSuccessfully || !t.Result) Volatile.Write(ref unopened, address); },
            TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>The https store page for a market://details?id=X link.</summary>
    public static Uri? StoreFallback(Uri link)
    {
        if (link.Scheme != "market" || link.Host != "details") return null;
        const string key = "id=";
        var query = link.Query.TrimStart('?');
        foreach (var part in query.Split('&'))
            if (part.StartsWith(key, StringComparison.Ordinal) && part.Length > key.Length)
                return new Uri(StorePage + Uri.EscapeDataString(Uri.UnescapeDataString(part[key.Length..])));
        return null;
    }

    internal void ClearFrame() => requestedThisFrame.Clear();
}
